/*
 * Builds two complete HTML documents as strings: a sign-in form and a report filled from a
 * DashboardReport. Both start with Head, which opens the document and inlines the stylesheet, and
 * both write the closing body and html tags themselves. Report hands Panel a chart already drawn
 * by SvgChart.Bars together with the rows of the table beneath it, and Panel appends them to the
 * one StringBuilder in page order. Titles, headers and cells reach Panel as raw text and are
 * HTML-encoded there, so encoding them earlier would show entities to the reader.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Sightline.Backend.Dashboard;

/// <summary>The dashboard's HTML: the login page and the report page (charts as inline SVG, each with its table).</summary>
public static class DashboardPage
{
    /// <summary>
    /// Head puts this into a style element, which the content security policy below permits through
    /// 'unsafe-inline'; a linked stylesheet would be refused by the same policy.
    /// </summary>
    private const string STYLE = """
        body { font-family: sans-serif; margin: 24px; color: #222; background: #f5f6f8; }
        h1 { font-size: 22px; margin: 0 0 12px; }
        h2 { font-size: 17px; margin: 0 0 8px; }
        section { background: #fff; border: 1px solid #dde1e6; border-radius: 6px; padding: 14px; margin: 0 0 16px; max-width: 900px; }
        table { border-collapse: collapse; font-size: 13px; margin-top: 8px; }
        th, td { border-bottom: 1px solid #e3e6ea; padding: 3px 10px; text-align: right; }
        th:first-child, td:first-child { text-align: left; }
        form.range, form.out { display: inline-block; margin: 0 12px 16px 0; }
        .error { color: #b00020; font-weight: bold; }
        .login { max-width: 360px; }
        input, button { font-size: 14px; padding: 4px 8px; }
        """;

    /// <summary>No scripts, no outside resources: only this page's own styles and inline pictures.</summary>
    public const string CONTENT_SECURITY_POLICY =
        "default-src 'none'; style-src 'unsafe-inline'; img-src data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>
    /// A null error leaves the message paragraph out; any other text, even an empty one, is encoded
    /// and shown above the form.
    /// </summary>
    public static string Login(string? error)
    {
        var html = Head("Sightline dashboard: sign in");
        html.Append("<section class=\"login\"><h1>Sightline dashboard</h1>");
        if (error is not null)
            html.Append("<p class=\"error\" id=\"login-error\">").Append(Text(error)).Append("</p>");
        // A plain raw string with no interpolation. It also closes the section opened above, along
        // with the body and html elements opened by Head.
        html.Append("""
            <form method="post" action="/dashboard/login">
            <label for="password">Password</label>
            <input type="password" id="password" name="password" autocomplete="current-password" autofocus required>
            <button type="submit" id="sign-in">Sign in</button>
            </form></section></body></html>
            """);
        return html.ToString();
    }

    /// <summary>
    /// Needs a report with at least one day, because the first and last entries of Days are read to
    /// fill the range form. The per-day arrays are read by position in Days, so they must be at
    /// least as long.
    /// </summary>
    public static string Report(DashboardReport report)
    {
        var html = Head("Sightline dashboard");
        // A date input accepts its value only as year-month-day, whatever the server's culture,
        // hence the fixed format and invariant culture here and for the end date.
        var from = report.Days[0].ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var to = report.Days[^1].ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        html.Append("<h1>Sightline dashboard</h1>");
        html.Append(CultureInfo.InvariantCulture, $"""
            <form class="range" method="get" action="/dashboard">
            <label>From <input type="date" name="from" id="from" value="{from}"></label>
            <label>to <input type="date" name="to" id="to" value="{to}"></label>
            <button type="submit">Show</button> (UTC days)
            </form>
            <form class="out" method="post" action="/dashboard/logout"><button type="submit" id="sign-out">Sign out</button></form>
            """);

        // Two spellings of the same days: month and day only under the bars, where room is short,
        // and the full date in the tables.
        var days = report.Days.Select(d => d.ToString("MM-dd", CultureInfo.InvariantCulture)).ToList();
        var dayNames = report.Days.Select(d => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).ToList();

        // The position i of a day name picks its value from each array, so a row lines up with the
        // bar group at the same position in the chart.
        Panel(html, "players", "Installs and active players per day",
            SvgChart.Bars("Installs and active players", days,
                [new("installs", "#3b7dd8", report.Installs), new("active players", "#55a868", report.ActivePlayers)]),
            ["day", "installs", "active players"],
            dayNames.Select((d, i) => (IReadOnlyList<string>)[d, N(report.Installs[i]), N(report.ActivePlayers[i])]), folded: true);

        var levels = report.Levels;
        // Shared by the funnel and revives charts; both draw their values from the same list, so
        // labels and bars keep one order.
        var levelLabels = levels.Select(l => l.Index.ToString(CultureInfo.InvariantCulture)).ToList();
        // The last column divides a row's completions by those of the row before it, which is the
        // next lower level that has events and not necessarily the index minus one. With 100
        // completions and then 80 it shows "80 %"; the first row, or one that follows a row with
        // no completions, stays blank. The share can exceed 100 % when the later level was
        // completed more often.
        Panel(html, "funnel", "Level funnel: attempts and completions per level",
            SvgChart.Bars("Attempts and completions", levelLabels,
                [new("attempts", "#3b7dd8", levels.Select(l => l.Attempts).ToList()), new("completions", "#55a868", levels.Select(l => l.Completions).ToList())]),
            ["level", "name", "attempts", "completions", "won per attempt", "completions kept from the level before"],
            levels.Select((l, i) => (IReadOnlyList<string>)[
                l.Index.ToString(CultureInfo.InvariantCulture), l.Name, N(l.Attempts), N(l.Completions), Percent(l.CompletionRate),
                i == 0 ? "" : Percent(levels[i - 1].Completions > 0 ? (double)l.Completions / levels[i - 1].Completions : null)]));

        Panel(html, "revives", "Revives and skips per level",
            SvgChart.Bars("Revives and skips", levelLabels,
                [new("revives", "#c44e52", levels.Select(l => l.Revives).ToList()), new("skips", "#8172b2", levels.Select(l => l.Skips).ToList())]),
            ["level", "name", "revives", "skips"],
            levels.Select(l => (IReadOnlyList<string>)[l.Index.ToString(CultureInfo.InvariantCulture), l.Name, N(l.Revives), N(l.Skips)]));

        Panel(html, "ads", "Ad events per day",
            SvgChart.Bars("Ads loaded, shown and rewarded", days,
                [new("loaded", "#4c72b0", report.AdsLoaded), new("shown", "#dd8452", report.AdsShown), new("rewarded", "#55a868", report.AdsRewarded)]),
            ["day", "loaded", "shown", "rewarded"],
            dayNames.Select((d, i) => (IReadOnlyList<string>)[d, N(report.AdsLoaded[i]), N(report.AdsShown[i]), N(report.AdsRewarded[i])]), folded: true);

        var configs = report.EventsPerConfig;
        // The list arrives sorted with the busiest configuration first, and chart and table both
        // keep that order.
        Panel(html, "configs", "Events per configuration id",
            SvgChart.Bars("Events per configuration", configs.Select(c => c.CfgId).ToList(),
                [new("events", "#937860", configs.Select(c => c.Count).ToList())]),
            ["configuration id", "events"],
            configs.Select(c => (IReadOnlyList<string>)[c.CfgId, N(c.Count)]));

        var campaigns = report.Campaigns;
        // Clicks reported by game events and clicks counted from links stay separate series and
        // are never added together. The chart draws clicks only; impressions appear just in the
        // table.
        Panel(html, "promotion", "Promotion impressions and clicks",
            SvgChart.Bars("Promotion clicks", campaigns.Select(c => c.Campaign).ToList(),
                [new("clicks (game events)", "#da8bc3", campaigns.Select(c => c.ClickEvents).ToList()),
                 new("clicks (links)", "#8c8c8c", campaigns.Select(c => c.ClickPings).ToList())]),
            ["campaign", "impressions (game events)", "clicks (game events)", "impressions (links)", "clicks (links)"],
            campaigns.Select(c => (IReadOnlyList<string>)[c.Campaign, N(c.ImpressionEvents), N(c.ClickEvents), N(c.ImpressionPings), N(c.ClickPings)]));

        return html.Append("</body></html>").ToString();
    }

    // A table of one row per day is long: it stays folded under the chart until asked for.
    private static void Panel(StringBuilder html, string id, string title, string svg, IReadOnlyList<string> header,
        IEnumerable<IReadOnlyList<string>> rows, bool folded = false)
    {
        // The id and the svg go in unencoded: ids are literals from Report, and SvgChart encodes
        // the titles, labels and series names it draws. A caller passing an id taken from data
        // would have to encode it first.
        html.Append(CultureInfo.InvariantCulture, $"<section id=\"{id}\"><h2>{Text(title)}</h2>").Append(svg);
        if (folded)
            html.Append("<details><summary>numbers per day</summary>");
        html.Append(CultureInfo.InvariantCulture, $"<table id=\"{id}-table\"><thead><tr>");
        foreach (var h in header)
            html.Append("<th>").Append(Text(h)).Append("</th>");
        html.Append("</tr></thead><tbody>");
        // The rows are lazy queries, so the lambdas passed by Report run here, once per row, while
        // the table is written.
        foreach (var row in rows)
        {
            html.Append("<tr>");
            foreach (var cell in row)
                html.Append("<td>").Append(Text(cell)).Append("</td>");
            html.Append("</tr>");
        }
        html.Append("</tbody></table>");
        // Must test the same flag as the opening tag above, or the details element would be left
        // unbalanced.
        if (folded)
            html.Append("</details>");
        html.Append("</section>");
    }

    /// <summary>
    /// Leaves the body element open for the caller to fill and close. The style text is appended as
    /// it stands, since encoding would alter the CSS.
    /// </summary>
    private static StringBuilder Head(string title) => new StringBuilder()
        .Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(Text(title))
        .Append("</title><style>").Append(STYLE).Append("</style></head><body>");

    private static string N(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns a share into a percentage with at most one decimal: 0.125 gives "12.5 %" and 0.5 gives
    /// "50 %". Null, meaning there was nothing to divide by, gives an empty cell instead of a
    /// misleading zero.
    /// </summary>
    private static string Percent(double? share) => share is { } s ? (s * 100).ToString("0.#", CultureInfo.InvariantCulture) + " %" : "";

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands.
    /// </summary>
    private static string Text(string text) => WebUtility.HtmlEncode(text);
}

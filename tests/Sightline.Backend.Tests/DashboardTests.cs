/*
 * Posts tracking events to a running backend and checks what the dashboard makes of them, both as
 * a report read from the store and as the HTML page. The page tests first sign in, cut the session
 * out of the Set-Cookie header and send it back by hand with each request. Further tests cover
 * refused passwords, the limit on sign-in attempts, forged sessions and hostile text.
 * DashboardAuthTests checks the session rules directly on DashboardAuth, with no server and with
 * the time passed in.
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Sightline.Backend.Dashboard;
using Sightline.Backend.Http;
using Sightline.Backend.Storage;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

public abstract partial class DashboardTests(StoreKind kind) : BackendTest(kind)
{
    public sealed class OnSqlite() : DashboardTests(StoreKind.Sqlite);
    public sealed class OnPostgres() : DashboardTests(StoreKind.Postgres);

    /// <summary>
    /// Integer division drops the part of the day already gone, so this is a whole multiple of
    /// DAY_MS and dividing it by DAY_MS again gives an exact day number.
    /// </summary>
    private static readonly long Today = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / DayTally.DAY_MS * DayTally.DAY_MS;

    /// <summary>
    /// Places the event one hour (3,600,000 ms) into the day dayOffset days from today, so small ms
    /// steps cannot move it to another day. Use ms to keep two otherwise equal events apart:
    /// without it, a second post of the same event counts as a resend.
    /// </summary>
    private static JsonObject At(string name, long dayOffset, string value = "", string cfg = "default_v1", int ms = 0)
    {
        var e = GameBodies.Event(name, Today + dayOffset * DayTally.DAY_MS + 3_600_000 + ms, value);
        e["cfgId"] = cfg;
        return e;
    }

    private async Task Track(string path, string user, params JsonObject[] events) =>
        await backend.PostForJsonAsync(path, GameBodies.Tracking(user, events));

    [Fact]
    public async Task The_report_counts_levels_ads_configurations_and_promotion_from_what_was_stored()
    {
        // The second attempt differs from the first only by one millisecond, which is enough for
        // both to count.
        await Track("/tracking/event", "u1",
            At("level_attempts_1", 0, "level_01"), At("level_attempts_1", 0, "level_01", ms: 1), At("completed_level_1", 0, "level_01"),
            At("level_attempts_2", 0, "level_02"), At("revive_level_2", 0, "level_02"));
        await Track("/tracking/event", "u2",
            At("level_attempts_1", -1, "level_01"), At("completed_level_1", -1, "level_01"), At("skip_level_2", -1, "level_02", cfg: "test_b"),
            At("loaded_rewarded_video", -1), At("impression_rewarded_video", -1));
        await Track("/tracking/event", "u2", At("video_reward_received", -1), At("loading_end", -1, "3.25"));
        // A resend adds nothing to the counts.
        await Track("/tracking/event", "u1", At("level_attempts_1", 0, "level_01"));
        await Track("/tracking/xpromo", "u1", At("impression_cross_promo", 0, "vantry-tiny-tanks"), At("clicked_cross_promo", 0, "vantry-tiny-tanks"));
        // Outside the range: not counted.
        await Track("/tracking/event", "u3", At("level_attempts_1", -40, "level_01"));

        // Both ends of the range are included: today's number minus 6 up to today gives 7 days,
        // with yesterday at index 5 and today at index 6.
        var report = DashboardReport.From(backend.Store.ReadDashboard(Today / DayTally.DAY_MS - 6, Today / DayTally.DAY_MS));

        // Level 1 has two attempts by u1 and one by u2, which makes 3, and one completion from
        // each, which makes 2. Level 2 has one attempt, no completion, one revive and one skip.
        Assert.Equal(
            [new LevelRow(1, "level_01", 3, 2, 0, 0), new LevelRow(2, "level_02", 1, 0, 1, 1)],
            report.Levels);
        Assert.Equal(7, report.Days.Count);
        // Only u2 sent events dated yesterday and only u1 sent events dated today, so each of
        // those days has one player; u3 falls outside the range.
        Assert.Equal([0, 0, 0, 0, 0, 1, 1], report.ActivePlayers);
        Assert.Equal(1, report.AdsLoaded[5]);
        Assert.Equal(1, report.AdsShown[5]);
        Assert.Equal(1, report.AdsRewarded[5]);
        // The 13 are 5 from u1's first post, 4 from u2's first (its fifth carries test_b), 2 from
        // u2's second and 2 promotion events. The resend and the event 40 days back add none.
        Assert.Equal([("default_v1", 13L), ("test_b", 1L)], report.EventsPerConfig);
        Assert.Equal([new CampaignRow("vantry-tiny-tanks", 1, 1, 0, 0)], report.Campaigns);

        // PostgreSQL appends counts and folds them in later: folded or not, the report is the same.
        if (backend.Store is PostgresStore postgres)
        {
            postgres.FoldCounts();
            var folded = DashboardReport.From(backend.Store.ReadDashboard(Today / DayTally.DAY_MS - 6, Today / DayTally.DAY_MS));
            Assert.Equal(report.Levels, folded.Levels);
            Assert.Equal(report.EventsPerConfig, folded.EventsPerConfig);
            Assert.Equal(report.AdsRewarded, folded.AdsRewarded);
        }
    }

    [Fact]
    public async Task Signing_in_takes_the_dashboard_password_and_nothing_else()
    {
        // Redirects are not followed, so the test sees the 302 itself, and cookies are not kept,
        // so a session is sent only where the test adds it.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(backend.BaseUrl) };

        using (var anonymous = await client.GetAsync("dashboard"))
        {
            Assert.Equal(HttpStatusCode.Redirect, anonymous.StatusCode);
            Assert.Equal("/dashboard/login", anonymous.Headers.Location!.OriginalString);
        }
        // The API token must not open the dashboard, and the trailing space shows that input is
        // not trimmed. Keep this list shorter than SIGN_IN_ATTEMPTS: refused guesses use up
        // attempts, and the right password has to work afterwards.
        foreach (var wrong in new[] { "", "correct horse battery stapl", RunningBackend.TOKEN, DashboardPassword.VALUE + " " })
        {
            using var refused = await SignIn(client, wrong);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
            Assert.Contains("Wrong password.", await refused.Content.ReadAsStringAsync());
            Assert.False(refused.Headers.Contains("Set-Cookie"));
        }

        using var accepted = await SignIn(client, DashboardPassword.VALUE);
        Assert.Equal(HttpStatusCode.Redirect, accepted.StatusCode);
        var cookie = Assert.Single(accepted.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/dashboard", cookie, StringComparison.OrdinalIgnoreCase);
        // Keeps the name=value part before the first semicolon; the attributes after it do not
        // belong in a Cookie header.
        var session = cookie[..cookie.IndexOf(';')];

        using var page = await Get(client, "dashboard", session);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single());
        var html = await page.Content.ReadAsStringAsync();
        foreach (var panel in new[] { "players", "funnel", "revives", "ads", "configs", "promotion" })
            Assert.Contains($"<section id=\"{panel}\">", html);
        Assert.Contains("<svg", html);
        Assert.DoesNotContain("<script", html);

        // A session whose expiry was pushed out no longer matches its signature.
        var value = session[(session.IndexOf('=') + 1)..];
        // The value is an expiry number, a dot and a signature. This adds 86400 to the number and
        // keeps the rest, so 1000.abc would become 87400.abc; the second slice starts at the dot
        // and so carries the separator along.
        var forged = $"{DashboardAuth.COOKIE}={long.Parse(value[..value.IndexOf('.')]) + 86400}{value[value.IndexOf('.')..]}";
        using var refusedForged = await Get(client, "dashboard", forged);
        Assert.Equal(HttpStatusCode.Redirect, refusedForged.StatusCode);
    }

    [Fact]
    public async Task Guesses_side_by_side_run_out_after_ten_a_minute_and_then_even_the_password_is_turned_away()
    {
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(backend.BaseUrl) };

        // Sent together, so the limit has to count correctly under concurrent requests. Exactly
        // SIGN_IN_ATTEMPTS guesses must be refused as wrong, not as too many.
        var guesses = await Task.WhenAll(Enumerable.Range(0, ClientLimits.SIGN_IN_ATTEMPTS).Select(i => SignIn(client, $"guess {i}")));
        Assert.All(guesses, g => Assert.Equal(HttpStatusCode.Unauthorized, g.StatusCode));

        using var late = await SignIn(client, DashboardPassword.VALUE);
        Assert.Equal(HttpStatusCode.TooManyRequests, late.StatusCode);
        Assert.Equal("60", late.Headers.GetValues("Retry-After").Single());
        Assert.False(late.Headers.Contains("Set-Cookie"));
        foreach (var g in guesses)
            g.Dispose();
    }

    [Fact]
    public async Task Text_from_players_is_shown_as_text_and_bad_dates_are_refused()
    {
        // The level name tries to open a script element, while the configuration name starts with
        // a quote and a bracket to break out of an attribute.
        await Track("/tracking/event", "u1", At("level_attempts_1", 0, "<script>alert(1)</script>"), At("open", 0, cfg: "\"><img src=x>"));
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(backend.BaseUrl) };
        using var accepted = await SignIn(client, DashboardPassword.VALUE);
        var session = accepted.Headers.GetValues("Set-Cookie").Single().Split(';')[0];

        var html = await (await Get(client, "dashboard", session)).Content.ReadAsStringAsync();
        Assert.DoesNotContain("<script>alert", html);
        Assert.DoesNotContain("<img src=x>", html);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);

        // Covers a word, a month that does not exist and a month without its leading zero; each
        // has to give 400 instead of a default range.
        foreach (var query in new[] { "?from=yesterday", "?to=2026-13-01", "?from=2026-1-1" })
        {
            using var bad = await Get(client, "dashboard" + query, session);
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        }
        // Reversed dates are taken the right way round.
        var day = DateTime.UtcNow.ToString("yyyy-MM-dd");
        var reversed = await (await Get(client, $"dashboard?from={day}&to={DateTime.UtcNow.AddDays(-2):yyyy-MM-dd}", session)).Content.ReadAsStringAsync();
        // 3 equals Count + 2 only when Count is 1: the single row for today's level attempt. A
        // reversed range read as empty would give no row.
        Assert.Equal(3, FunnelRowsOf(reversed).Count + 2);
    }

    /// <summary>The rows of the funnel table: level, name, attempts, completions.</summary>
    public static List<string[]> FunnelRowsOf(string html)
    {
        // Singleline lets the dot cross line breaks, and the lazy matches stop at the first
        // closing tag. Without a match the group is empty and the result is an empty list, not an
        // error. Rows and cells match only while their tags carry no attributes.
        var table = Regex.Match(html, "<table id=\"funnel-table\">.*?<tbody>(.*?)</tbody>", RegexOptions.Singleline).Groups[1].Value;
        return Regex.Matches(table, "<tr>(.*?)</tr>", RegexOptions.Singleline)
            .Select(r => Regex.Matches(r.Groups[1].Value, "<td>(.*?)</td>").Select(c => WebUtility.HtmlDecode(c.Groups[1].Value)).ToArray())
            .ToList();
    }

    private static Task<HttpResponseMessage> SignIn(HttpClient client, string password) =>
        client.PostAsync("dashboard/login", new FormUrlEncodedContent([KeyValuePair.Create("password", password)]));

    private static Task<HttpResponseMessage> Get(HttpClient client, string path, string cookie)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("Cookie", cookie);
        return client.SendAsync(request);
    }
}

public sealed class DashboardAuthTests
{
    [Fact]
    public void Sessions_hold_only_for_the_password_that_made_them_and_until_they_expire()
    {
        var now = DateTimeOffset.UtcNow;
        var auth = new DashboardAuth("the first long password");
        var session = auth.NewSession(now);

        // A session made now must hold at 11 hours and be over at 13; passing the time in avoids
        // any waiting.
        Assert.True(auth.IsSession(session, now.AddHours(11)));
        Assert.False(auth.IsSession(session, now.AddHours(13)));
        Assert.False(new DashboardAuth("another long password").IsSession(session, now));
        // In turn: nothing, a bare dot, no signature, a real signature behind an expiry that is no
        // number, a signature one character too long, and the wrong separator. Each must return
        // false, not throw.
        foreach (var broken in new[] { "", ".", "123", "abc." + session.Split('.')[1], session + "0", session.Replace('.', ':') })
            Assert.False(auth.IsSession(broken, now));

        // Without a password the dashboard is off, and an empty guess must not match the missing
        // password. One that is too short is refused at construction.
        Assert.False(new DashboardAuth(null).Enabled);
        Assert.False(new DashboardAuth(null).Accepts(""));
        Assert.Throws<InvalidOperationException>(() => new DashboardAuth("short"));
    }
}

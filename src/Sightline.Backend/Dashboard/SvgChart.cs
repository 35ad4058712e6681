using System.Globalization;
using System.Net;
using System.Text;

namespace Sightline.Backend.Dashboard;

/// <summary>One coloured series of a bar chart.</summary>
public sealed record ChartSeries(string Name, string Colour, IReadOnlyList<long> Values);

/// <summary>
/// Bar charts drawn on the server as inline SVG: nothing to download, nothing run in the browser. Categories run
/// along the bottom (days, levels, configurations), each with one bar per series side by side, over a scale of
/// round steps with its grid lines; a legend names the series.
/// </summary>
public static class SvgChart
{
    private const int WIDTH = 860;
    private const int HEIGHT = 260;
    private const int LEFT = 56;
    private const int RIGHT = 12;
    private const int TOP = 28;
    private const int BOTTOM = 58;

    public static string Bars(string title, IReadOnlyList<string> categories, IReadOnlyList<ChartSeries> series)
    {
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {WIDTH} {HEIGHT}\" width=\"{WIDTH}\" height=\"{HEIGHT}\" role=\"img\" aria-label=\"{Text(title)}\">");
        svg.Append(CultureInfo.InvariantCulture, $"<rect width=\"{WIDTH}\" height=\"{HEIGHT}\" fill=\"#ffffff\"/>");

        var top = Math.Max(1, series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max());
        var step = NiceStep(top);
        var scaleTop = (long)Math.Ceiling((double)top / step) * step;
        var plotWidth = WIDTH - LEFT - RIGHT;
        var plotHeight = HEIGHT - TOP - BOTTOM;
        double Y(long value) => TOP + plotHeight - (double)value / scaleTop * plotHeight;

        for (var v = 0L; v <= scaleTop; v += step)
        {
            svg.Append(CultureInfo.InvariantCulture,
                $"<line x1=\"{LEFT}\" x2=\"{WIDTH - RIGHT}\" y1=\"{Y(v):0.#}\" y2=\"{Y(v):0.#}\" stroke=\"#e3e6ea\"/>");
            svg.Append(CultureInfo.InvariantCulture,
                $"<text x=\"{LEFT - 6}\" y=\"{Y(v) + 4:0.#}\" text-anchor=\"end\" font-size=\"11\" fill=\"#555\">{v}</text>");
        }

        if (categories.Count > 0 && series.Count > 0)
        {
            var slot = (double)plotWidth / categories.Count;
            var bar = Math.Max(1.0, slot * 0.8 / series.Count);
            // Labels are thinned out so that they never run into each other.
            var labelEvery = Math.Max(1, (int)Math.Ceiling(64 / slot));
            for (var c = 0; c < categories.Count; c++)
            {
                var x0 = LEFT + c * slot + slot * 0.1;
                for (var s = 0; s < series.Count; s++)
                {
                    var value = c < series[s].Values.Count ? series[s].Values[c] : 0;
                    var y = Y(value);
                    svg.Append(CultureInfo.InvariantCulture,
                        $"<rect x=\"{x0 + s * bar:0.##}\" y=\"{y:0.##}\" width=\"{bar:0.##}\" height=\"{TOP + plotHeight - y:0.##}\" fill=\"{series[s].Colour}\"><title>{Text(categories[c])}: {Text(series[s].Name)} {value}</title></rect>");
                }
                if (c % labelEvery == 0)
                    svg.Append(CultureInfo.InvariantCulture,
                        $"<text x=\"{LEFT + (c + 0.5) * slot:0.#}\" y=\"{TOP + plotHeight + 16}\" text-anchor=\"middle\" font-size=\"11\" fill=\"#333\">{Text(categories[c])}</text>");
            }
        }
        else
            svg.Append(CultureInfo.InvariantCulture,
                $"<text x=\"{WIDTH / 2}\" y=\"{TOP + plotHeight / 2}\" text-anchor=\"middle\" font-size=\"14\" fill=\"#888\">nothing in this range</text>");

        var legendX = (double)LEFT;
        foreach (var s in series)
        {
            svg.Append(CultureInfo.InvariantCulture,
                $"<rect x=\"{legendX:0.#}\" y=\"{HEIGHT - 18}\" width=\"12\" height=\"12\" fill=\"{s.Colour}\"/><text x=\"{legendX + 16:0.#}\" y=\"{HEIGHT - 8}\" font-size=\"12\" fill=\"#222\">{Text(s.Name)}</text>");
            legendX += 28 + s.Name.Length * 7;
        }
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{LEFT}\" y=\"18\" font-size=\"14\" font-weight=\"bold\" fill=\"#222\">{Text(title)}</text>");
        return svg.Append("</svg>").ToString();
    }

    /// <summary>1, 2 or 5 times a power of ten, so that there are at most about five grid lines.</summary>
    public static long NiceStep(long top)
    {
        var rough = Math.Max(1.0, top / 5.0);
        var power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        foreach (var f in new[] { 1, 2, 5, 10 })
        {
            if (f * power >= rough)
                return Math.Max(1, (long)(f * power));
        }
        return (long)(10 * power);
    }

    private static string Text(string text) => WebUtility.HtmlEncode(text);
}

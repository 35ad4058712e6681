using System.Globalization;
using System.Text;

namespace Sightline.Game.Contexts;

/// <summary>
/// The format codes of text templates and number formatting. Number text never follows the machine's regional
/// settings: "." is the decimal point and "," the group separator.
/// </summary>
public static class StringUtils
{
    public static readonly PercentFormatter DEFAULT_PERCENT_FORMAT = new("{0}%", "-{0}%");

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>One builder shared by the views while they build bind strings; main thread only.</summary>
    public static readonly StringBuilder SharedStringBuilder = new(4096, 65536);

    /// <summary>The shared builder, emptied.</summary>
    public static StringBuilder EmptyStringBuilder => SharedStringBuilder.Clear();

    /// <summary>The default written as "E", one separator and the value ("E=0" gives "0"); null when there is none.</summary>
    public static string? ExtractDefaultValue(string? format)
    {
        if (format == null)
            return null;
        var first = format.IndexOf('E');
        if (first < 0)
            return null;
        var next = format.IndexOf('E', first + 1);
        var piece = next < 0 ? format[(first + 1)..] : format[(first + 1)..next];
        return piece.Length == 0 ? "" : piece[1..];
    }

    /// <summary>Applies the format codes of <paramref name="format"/> to <paramref name="text"/>, left to right.</summary>
    public static string ProcessTextFormat(string text, string format)
    {
        var i = 0;
        while (i < format.Length)
        {
            var code = format[i];
            switch (code)
            {
                case '%':
                    text = FormatPercentageFloat(text);
                    i++;
                    break;
                case ',':
                    text = FormatNumberPlacesStr(text);
                    i++;
                    break;
                case '/':
                    i = ApplyComposite(ref text, format, i);
                    break;
                case 'F':
                    text = FormatPercentageStrFloat(text);
                    i++;
                    break;
                case 'I':
                    text = FormatPercentageStrInt(text);
                    i++;
                    break;
                case 'R':
                    if (i + 2 < format.Length)
                        text = text.Replace(format[i + 1], format[i + 2]);
                    i += 3; // too few characters: the code is dropped with what is left
                    break;
                case 'U':
                    text = text.ToUpperInvariant();
                    i++;
                    break;
                case 'l':
                    text = text.ToLowerInvariant();
                    i++;
                    break;
                case 'a':
                    if (ContextVariant.TryParseFloat(text, out var abs))
                        text = ContextVariant.FormatFloat(Math.Abs(abs));
                    i++;
                    break;
                case 'f':
                    var space = text.IndexOf(' ');
                    if (space >= 0)
                        text = text[..space];
                    i++;
                    break;
                case 'i':
                    if (ContextVariant.TryParseFloat(text, out var v))
                        text = ContextVariant.FormatFloat(1 - v);
                    i++;
                    break;
                case '|':
                    i = ApplyFieldSelection(ref text, format, i);
                    break;
                default:
                    i++;
                    break;
            }
        }
        return text;
    }

    // "/(a,b,…)": the text is a composite format filled with the listed arguments.
    private static int ApplyComposite(ref string text, string format, int i)
    {
        var close = format.LastIndexOf(')');
        if (i + 1 >= format.Length || format[i + 1] != '(' || close < i + 1)
            return i + 1; // no argument list: the code is ignored
        var args = format[(i + 2)..close].Split(',');
        try
        {
            text = string.Format(Invariant, text, args);
        }
        catch (FormatException)
        {
            // not a valid composite format: the text stays as it is
        }
        return close + 1;
    }

    // "|N": field N of the text split at ":".
    private static int ApplyFieldSelection(ref string text, string format, int i)
    {
        var j = i + 1;
        var n = 0;
        while (j < format.Length && char.IsAsciiDigit(format[j]))
        {
            n = n < 100_000_000 ? n * 10 + (format[j] - '0') : n;
            j++;
        }
        if (j < format.Length)
            j++; // the character after the digits goes with the code
        if (text.Length == 0)
        {
            text = "";
            return j;
        }
        var field = 0;
        var start = 0;
        while (field < n)
        {
            var colon = text.IndexOf(':', start);
            if (colon < 0)
            {
                text = "";
                return j;
            }
            start = colon + 1;
            field++;
        }
        var end = text.IndexOf(':', start);
        text = end < 0 ? text[start..] : text[start..end];
        return j;
    }

    /// <summary>A number times 100, nudged away from zero so that a following whole-number code rounds halves outward.</summary>
    public static string FormatPercentageFloat(string text)
    {
        if (!ContextVariant.TryParseFloat(text, out var v))
            return text;
        var x = v * 100f;
        if (x > 0)
            x += 0.00001f;
        else if (x < 0)
            x -= 0.00001f;
        return ContextVariant.FormatFloat(x);
    }

    public static string FormatPercentageStrFloat(string text)
        => ContextVariant.TryParseFloat(text, out var v) ? FormatPercentageStrFloat(v) : text;

    /// <summary>A whole percentage with group separators: 25.7 gives "26%", −3 gives "-3%".</summary>
    public static string FormatPercentageStrFloat(float value)
    {
        var f = DEFAULT_PERCENT_FORMAT;
        return value < 0
            ? string.Format(Invariant, f.Negative, FormatNumberPlacesStr(ContextVariant.FormatFloat(-value)))
            : string.Format(Invariant, f.Positive, FormatNumberPlacesStr(ContextVariant.FormatFloat(value)));
    }

    public static string FormatPercentageStrInt(string text)
        => ContextVariant.TryParseFloat(text, out var v) ? FormatPercentageStrInt((int)v) : text;

    public static string FormatPercentageStrInt(int value)
    {
        var f = DEFAULT_PERCENT_FORMAT;
        return value < 0
            ? string.Format(Invariant, f.Negative, FormatNumberPlacesStr(ContextVariant.FormatInt(-value)))
            : string.Format(Invariant, f.Positive, FormatNumberPlacesStr(ContextVariant.FormatInt(value)));
    }

    /// <summary>A number as a whole number with group separators ("1250" gives "1,250"); other text unchanged.</summary>
    public static string FormatNumberPlacesStr(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return text;
        var trimmed = text.AsSpan().Trim();
        if (long.TryParse(trimmed, NumberStyles.Integer, Invariant, out var whole))
            return whole.ToString("N0", Invariant);
        if (double.TryParse(trimmed, NumberStyles.Float, Invariant, out var number) && double.IsFinite(number))
            return number.ToString("N0", Invariant);
        return text;
    }

    /// <summary>A number with group separators and exactly <paramref name="places"/> decimals; other text unchanged.</summary>
    public static string FormatNumberStr(string text, int places)
    {
        if (double.TryParse(text, NumberStyles.Float, Invariant, out var number) && double.IsFinite(number))
            return number.ToString("N" + ContextVariant.FormatInt(Math.Clamp(places, 0, 99)), Invariant);
        return text;
    }
}

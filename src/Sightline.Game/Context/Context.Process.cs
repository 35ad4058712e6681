using System.Globalization;
using System.Text;
using Vantry;

namespace Sightline.Game.Contexts;

// Text templates: "[key]", "[key:format]", "[key@path]" and "[key@path:format]" placeholders replaced by tree values.
public abstract partial class Context
{
    public string Process(string value) => Process(this, value, 0, out _);

    public string Process(string value, out bool hasError) => Process(this, value, 0, out hasError);

    /// <summary><see cref="Process(string)"/> read as a decimal integer, or <paramref name="orElse"/>.</summary>
    public int ProcessOrElse(string value, int orElse)
        => int.TryParse(Process(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : orElse;

    /// <summary>
    /// Evaluates a template against <paramref name="context"/>. A missing value shows as one space and sets
    /// <paramref name="hasError"/>; a value that is itself a template is expanded against the same node; a
    /// placeholder built from another one is finished in the next pass.
    /// </summary>
    public static string Process(Context context, string value, int recurseDepth, out bool hasError)
    {
        var work = PROCESS_WORK_MAX;
        var result = Process(context, value, recurseDepth, ref work, out hasError);
        if (work < 0)
            Logger.Error("Process ran past its work limit (placeholders that expand into each other), current string: " + Shortened(value));
        return result;
    }

    private static string Shortened(string value) => value.Length <= 200 ? value : value[..200] + "...";

    private static string Process(Context context, string value, int recurseDepth, ref int work, out bool hasError)
    {
        if (work < 0)
        {
            hasError = true;
            return "";
        }
        if (recurseDepth > PROCESS_RECURSE_MAX)
        {
            // the text is cut off, so the caller is told something is missing
            hasError = true;
            Logger.Error("Process has recursed too many times, current string: " + Shortened(value));
            return "";
        }
        hasError = false;
        if (string.IsNullOrEmpty(value))
            return value ?? "";
        var first = value.IndexOf('[');
        if (first < 0 || value.IndexOf(']') < 0)
            return value;

        // PERF: one builder per pass, sized to the template.
        var output = new StringBuilder(value.Length + 16);
        output.Append(value, 0, first);
        var p = first;
        var length = value.Length;
        while (p < length)
        {
            var s = value.IndexOf('[', p);
            if (s < 0 || s == length - 1)
            {
                output.Append(value, p, length - p);
                break;
            }
            var e = FindClosing(value, s, out var nested);
            if (e < 0)
            {
                output.Append(value, p, length - p);
                break;
            }
            output.Append(value, p, s - p);
            if (nested)
            {
                // the inner placeholder goes first; the outer one is complete in the next pass
                output.Append('[');
                p = s + 1;
                continue;
            }
            hasError |= AppendPlaceholder(context, value, s, e, recurseDepth, ref work, output);
            p = e + 1;
        }

        var result = output.ToString();
        if (hasError)
            return result;
        var open = result.IndexOf('[');
        if (open < 0)
            return result;
        var close = result.LastIndexOf(']');
        return open < close ? Process(context, result, recurseDepth + 1, ref work, out hasError) : result;
    }

    // The "]" that closes the "[" at s, or −1; nested tells whether another "[" was met on the way.
    private static int FindClosing(string value, int s, out bool nested)
    {
        nested = false;
        var depth = 1;
        for (var i = s + 1; i < value.Length; i++)
        {
            var c = value[i];
            if (c == '[')
            {
                depth++;
                nested = true;
            }
            else if (c == ']' && --depth == 0)
            {
                return i;
            }
        }
        return -1;
    }

    // Appends the expansion of the placeholder between s and e; true when a value was missing.
    private static bool AppendPlaceholder(Context context, string value, int s, int e, int depth, ref int work, StringBuilder output)
    {
        work -= PROCESS_PLACEHOLDER_COST;
        if (work < 0)
        {
            output.Append(' ');
            return true;
        }
        var inner = value.AsSpan(s + 1, e - s - 1);
        var at = inner.IndexOf('@');
        var colon = inner.IndexOf(':');
        if (at >= 0 && (colon < 0 || at < colon))
        {
            var pathEnd = colon < 0 ? inner.Length : colon;
            var target = context.ExistsCore(inner[(at + 1)..pathEnd]);
            if (target == null)
            {
                output.Append(' ');
                return true;
            }
            var redirected = string.Concat("[", inner[..at], colon < 0 ? "" : inner[colon..], "]");
            output.Append(Process(target, redirected, depth + 1, ref work, out var redirectError));
            return redirectError;
        }

        var key = colon < 0 ? inner : inner[..colon];
        var format = colon < 0 ? null : inner[(colon + 1)..].ToString();
        var v = context.GetDataCore(key);
        if (v.AsObject is Context)
            v = ContextVariant.Empty; // a container has no value of its own
        if (v.IsEmpty && format != null)
        {
            var fallback = StringUtils.ExtractDefaultValue(format);
            if (fallback != null)
                v = fallback;
        }
        if (v.IsEmpty)
        {
            output.Append(' ');
            return true;
        }
        var missing = false;
        var text = v.ToString();
        if (text.Contains('['))
            text = Process(context, text, depth + 1, ref work, out missing);
        work -= text.Length;
        if (work < 0)
        {
            output.Append(' ');
            return true;
        }
        output.Append(format == null ? text : StringUtils.ProcessTextFormat(text, format));
        return missing;
    }
}

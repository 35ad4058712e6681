using System.Globalization;
using System.Text;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Bindings;

// A source text of a toggle, fill or icon is either a constant ("1", "0.5", "pistol") or a key of the bound node
// ("attack_move", "[attack_move]"). At creation it is split into the key to read (null for a constant) and the
// constant or fallback; the key's placeholder goes into the bind string.
public abstract partial class ContextBindComponent
{
    public static void SetupOptionalBindFloat(StringBuilder builder, string? source, out string? key, out float value, float defaultValue)
    {
        value = defaultValue;
        key = null;
        if (string.IsNullOrEmpty(source))
            return;
        if (float.TryParse(source, NumberStyles.Float, CultureInfo.InvariantCulture, out var constant))
        {
            value = constant;
            return;
        }
        key = AppendKey(builder, source);
    }

    public static void SetupOptionalBindInt(StringBuilder builder, string? source, out string? key, out int value, int defaultValue)
    {
        value = defaultValue;
        key = null;
        if (string.IsNullOrEmpty(source))
            return;
        if (int.TryParse(source, NumberStyles.Integer, CultureInfo.InvariantCulture, out var constant))
        {
            value = constant;
            return;
        }
        key = AppendKey(builder, source);
    }

    public static void SetupOptionalBindString(StringBuilder builder, string? source, out string? key, out string? value)
    {
        key = null;
        value = source;
        if (string.IsNullOrEmpty(source) || source[0] != '[')
            return;
        var close = source.IndexOf(']');
        if (close < 0)
            return;
        builder.Append(source, 0, close + 1);
        key = source[1..close];
        value = null;
    }

    public static float GetOptionalBindFloat(Context node, string? key, float defaultValue) =>
        string.IsNullOrEmpty(key) ? defaultValue : node.TryGetValue(key, out float v) ? v : defaultValue;

    public static int GetOptionalBindInt(Context node, string? key, int defaultValue) =>
        string.IsNullOrEmpty(key) ? defaultValue : node.TryGetValue(key, out int v) ? v : defaultValue;

    public static string? GetOptionalBindString(Context node, string? key, string? defaultValue) =>
        string.IsNullOrEmpty(key) ? defaultValue : node.TryGetValue(key, out string v) ? v : null;

    // "[key]..." binds the bracketed key; any other text is the key itself.
    private static string AppendKey(StringBuilder builder, string source)
    {
        var close = source[0] == '[' ? source.IndexOf(']') : -1;
        if (close < 0)
        {
            builder.Append('[').Append(source).Append(']');
            return source;
        }
        builder.Append(source, 0, close + 1);
        return source[1..close];
    }
}

using System.Text.RegularExpressions;

namespace Sightline.Game.Contexts;

public static partial class ContextUtils
{
    /// <summary>A "[", any run of characters other than "]" (group 1), then "]".</summary>
    public static readonly Regex CONTEXT_KEY_EXPR = KeyExpression();

    [GeneratedRegex("\\[([^\\]]*)\\]")]
    private static partial Regex KeyExpression();

    /// <summary>"[hp]" gives "hp"; text that does not start with a bracketed part is returned unchanged.</summary>
    public static string RemoveContextStringBrackets(string contextStr)
    {
        if (contextStr.Length == 0 || contextStr[0] != '[')
            return contextStr;
        var close = contextStr.IndexOf(']', 1);
        return close < 0 ? contextStr : contextStr[1..close];
    }

    /// <summary>The distinct, non-empty placeholder texts of <paramref name="contextStr"/>, in order of first use.</summary>
    public static List<string> GetUniqueKeysFromContextString(string contextStr, List<string>? keys)
    {
        keys ??= new List<string>();
        foreach (Match match in CONTEXT_KEY_EXPR.Matches(contextStr))
        {
            var key = match.Groups[1].Value;
            if (key.Length > 0 && !keys.Contains(key))
                keys.Add(key);
        }
        return keys;
    }
}

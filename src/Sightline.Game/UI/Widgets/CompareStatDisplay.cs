using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Widgets;

/// <summary>
/// A stat now and after an upgrade, side by side: the new value is marked as lower or higher than the current one.
/// </summary>
public sealed class CompareStatDisplay : Behaviour
{
    public const string SAME_TEMPLATE = "[/s.STAT_DISPLAY]";
    public const string LOWER_TEMPLATE = "[/s.STAT_DISPLAY_LT]";
    public const string HIGHER_TEMPLATE = "[/s.STAT_DISPLAY_GT]";
    private const float SAME_EPSILON = 0.00001f;

    /// <summary>The key of the stat in both nodes ("damage", "fireRate" ...).</summary>
    public string statName = "";

    public Text? curText;
    public Text? nextText;

    public void Setup(Context curContext, Context nextContext)
    {
        var c = ReadStat(curContext);
        var n = ReadStat(nextContext);
        var scratch = Context.Scratch;
        scratch.SetData("value", c);
        if (curText != null)
            curText.Value = scratch.Process(SAME_TEMPLATE);
        scratch.SetData("value", n);
        if (nextText != null)
            nextText.Value = scratch.Process(NextTemplate(c, n));
    }

    /// <summary>Which text marks the new value: the same, lower or higher than the current one.</summary>
    public static string NextTemplate(float cur, float next)
    {
        if (MathF.Abs(next - cur) < SAME_EPSILON)
            return SAME_TEMPLATE;
        return cur > next ? LOWER_TEMPLATE : HIGHER_TEMPLATE;
    }

    private float ReadStat(Context? node) => node != null && node.TryGetValue(statName, out float v) ? v : 0f;
}

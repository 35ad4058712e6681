namespace Sightline.Engine;

/// <summary>One test on an animator parameter.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.Trigger;
    public float threshold;
}

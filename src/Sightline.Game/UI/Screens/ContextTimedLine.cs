using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;
using Sightline.Game.UI.Bindings;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// Shows its text only while its source (a constant or a key of the node, e.g. a booster's "duration") is above
/// zero: a booster that lasts the rest of the level has no "Lasts N s" line.
/// </summary>
public sealed class ContextTimedLine : ContextBindComponent
{
    public Graphic? graphic;
    [NotSerialized] public string bindString = "";
    public string? sourceContext = "0";
    public float defaultValue;

    protected override void Awake()
    {
        base.Awake();
        graphic ??= GetComponent<Text>();
        var builder = StringUtils.EmptyStringBuilder;
        SetupOptionalBindFloat(builder, sourceContext, out sourceContext, out defaultValue, 0f);
        bindString = builder.ToString();
    }

    public override string GetBindString() => bindString;

    public override void UpdateValue(Context context)
    {
        if (graphic != null)
            graphic.Enabled = GetOptionalBindFloat(context, sourceContext, defaultValue) > 0f;
    }
}

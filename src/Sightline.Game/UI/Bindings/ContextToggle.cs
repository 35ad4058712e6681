using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Bindings;

/// <summary>A switch that is on exactly when its source (a constant or a key of the node) reads 1.</summary>
public class ContextToggle : ContextBindComponent
{
    public Toggle? toggle;
    [NotSerialized] public string bindString = "";
    public string? sourceContext = "0";
    public int defaultValue;

    protected override void Awake()
    {
        base.Awake();
        toggle ??= GetComponent<Toggle>();
        var builder = StringUtils.EmptyStringBuilder;
        SetupOptionalBindInt(builder, sourceContext, out sourceContext, out defaultValue, 0);
        bindString = builder.ToString();
    }

    public override string GetBindString() => bindString;

    public override void UpdateValue(Context context)
    {
        if (toggle != null)
            toggle.IsOn = GetOptionalBindInt(context, sourceContext, defaultValue) == 1;
    }
}

using Sightline.Engine;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Bindings;

/// <summary>
/// A bound component driven by one number: its source is a constant or a key of the node, read as a float with
/// a default, and handed to <see cref="Apply"/> whenever it changes.
/// </summary>
public abstract class ContextFloatComponent : ContextBindComponent
{
    [NotSerialized] public string bindString = "";
    public string? sourceContext = "0";
    public float defaultValue;

    protected override void Awake()
    {
        base.Awake();
        FindTarget();
        var builder = StringUtils.EmptyStringBuilder;
        SetupOptionalBindFloat(builder, sourceContext, out sourceContext, out defaultValue, 0f);
        bindString = builder.ToString();
    }

    public override string GetBindString() => bindString;

    public override void UpdateValue(Context context) => Apply(GetOptionalBindFloat(context, sourceContext, defaultValue));

    /// <summary>Picks the widget on this object when the template left it unset.</summary>
    protected abstract void FindTarget();

    protected abstract void Apply(float value);
}

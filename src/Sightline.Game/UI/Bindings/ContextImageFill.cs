using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Bindings;

/// <summary>An image whose fill amount is its source (a constant or a key of the node), held to [0, 1].</summary>
public class ContextImageFill : ContextBindComponent
{
    public Image? image;
    [NotSerialized] public string bindString = "";
    public string? sourceContext = "0";
    public float defaultValue;

    protected override void Awake()
    {
        base.Awake();
        image ??= GetComponent<Image>();
        var builder = StringUtils.EmptyStringBuilder;
        SetupOptionalBindFloat(builder, sourceContext, out sourceContext, out defaultValue, 0f);
        bindString = builder.ToString();
    }

    public override string GetBindString() => bindString;

    public override void UpdateValue(Context context)
    {
        if (image != null)
            image.FillAmount = Math.Clamp(GetOptionalBindFloat(context, sourceContext, defaultValue), 0f, 1f);
    }
}

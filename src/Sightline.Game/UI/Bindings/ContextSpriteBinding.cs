using Sightline.Game.App;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Bindings;

/// <summary>An icon picked by name from one of the game's sprite maps; the name is a constant or a "[key]" of the node.</summary>
public abstract class ContextSpriteBinding : ContextBindComponent
{
    public Image? image;
    [NotSerialized] public string bindString = "";
    public string? sourceContext = "";
    public string? defaultValue;

    protected override void Awake()
    {
        base.Awake();
        image ??= GetComponent<Image>();
        var builder = StringUtils.EmptyStringBuilder;
        SetupOptionalBindString(builder, sourceContext, out sourceContext, out defaultValue);
        bindString = builder.ToString();
    }

    public override string GetBindString() => bindString;

    public override void UpdateValue(Context context)
    {
        if (image == null || !GameApplication.HasInstance)
            return;
        image.Sprite = GetSprite(GameApplication.Instance, GetOptionalBindString(context, sourceContext, defaultValue));
    }

    protected abstract Sprite? GetSprite(GameApplication app, string? name);
}

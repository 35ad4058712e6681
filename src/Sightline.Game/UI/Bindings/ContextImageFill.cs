using Sightline.Engine.UI;

namespace Sightline.Game.UI.Bindings;

/// <summary>An image whose fill amount is its source (a constant or a key of the node), held to [0, 1].</summary>
public class ContextImageFill : ContextFloatComponent
{
    public Image? image;

    protected override void FindTarget() => image ??= GetComponent<Image>();

    protected override void Apply(float value)
    {
        if (image != null)
            image.FillAmount = Math.Clamp(value, 0f, 1f);
    }
}

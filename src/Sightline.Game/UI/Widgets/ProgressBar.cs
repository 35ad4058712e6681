using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Widgets;

/// <summary>A bar whose fill image shows a fraction from 0 to 1.</summary>
public class ProgressBar : Behaviour
{
    public Image? fillImage;

    public virtual void SetProgress(float val)
    {
        if (fillImage != null)
            fillImage.FillAmount = val;
    }

    /// <summary>The shown fraction (0 without a fill image).</summary>
    public float GetFill() => fillImage != null ? fillImage.FillAmount : 0f;
}

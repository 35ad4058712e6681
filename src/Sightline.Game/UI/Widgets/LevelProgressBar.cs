using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Widgets;

/// <summary>
/// The level's progress: a new value first shows as a pending segment, into which the main fill then grows at
/// <see cref="progressIncSpeed"/> per second of game time. The pending image spans the whole bar and fills from
/// its right end; sliding it left by (1 − e) × width puts that end at fraction e.
/// </summary>
public sealed class LevelProgressBar : ProgressBar
{
    public Image? nextFillImage;

    /// <summary>Fill gained per second while catching up with the pending value.</summary>
    public float progressIncSpeed = 1f;

    [NotSerialized] public float width;
    [NotSerialized] public bool hasNextProgress;
    [NotSerialized] public float nextProgress;
    [NotSerialized] public float curProgress;

    protected override void Awake()
    {
        base.Awake();
        var rect = nextFillImage != null ? nextFillImage.RectTransform : null;
        width = rect != null ? rect.Width : 0f;
    }

    public override void SetProgress(float val)
    {
        base.SetProgress(val);
        curProgress = val;
        nextProgress = val;
        ShowPending(false);
    }

    public void SetNextProgress(float val)
    {
        nextProgress = val;
        ShowPending(true);
        if (nextFillImage == null)
            return;
        var rect = nextFillImage.RectTransform;
        if (rect != null)
            rect.AnchoredPosition = new Vector2(-(1f - val) * width, rect.AnchoredPosition.Y);
        nextFillImage.FillAmount = MathF.Max(val - curProgress, 0f);
    }

    protected override void Update()
    {
        base.Update();
        if (hasNextProgress)
            Advance(Time.DeltaTime);
    }

    /// <summary>One step of the catch-up animation.</summary>
    public void Advance(float dt)
    {
        if (!hasNextProgress)
            return;
        var a = GetFill() + dt * progressIncSpeed;
        if (a >= nextProgress)
        {
            base.SetProgress(nextProgress);
            if (nextFillImage != null)
                nextFillImage.FillAmount = 0f;
            ShowPending(false);
        }
        else
        {
            base.SetProgress(a);
            if (nextFillImage != null)
                nextFillImage.FillAmount = MathF.Max(nextProgress - a, 0f);
        }
    }

    private void ShowPending(bool show)
    {
        hasNextProgress = show;
        if (nextFillImage != null && nextFillImage.GameObject.ActiveSelf != show)
            nextFillImage.GameObject.SetActive(show);
    }
}

using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Widgets;

/// <summary>
/// The reel of the slot machine: two stacked image slots scroll through a list of sprites (real time) and stop
/// with the last sprite of the list in the first slot. With a <see cref="duration"/> the reel spins up, slows
/// down, runs a little past its stop and settles back, taking that long; without one it runs at a steady
/// <see cref="speed"/>. The slots stay hidden until the first run, so no placeholder shows.
/// </summary>
public sealed class SpriteScroller : Behaviour
{
    public Image? imageOne;
    public Image? imageTwo;

    /// <summary>Canvas units per second.</summary>
    public float speed = 3000f;

    /// <summary>Gap between two sprites.</summary>
    public float offset;

    /// <summary>Seconds a spin takes, settle included; 0 runs at <see cref="speed"/> instead.</summary>
    public float duration;

    /// <summary>How far past the stop the reel runs before it settles back, in sprites.</summary>
    public float overshoot = 0.18f;

    [NotSerialized] public float elapsed;

    [NotSerialized] public float imageHeight;
    [NotSerialized] public bool isRunning;
    [NotSerialized] public float totalDistance;
    [NotSerialized] public float curDistance;
    [NotSerialized] public int numSprites;
    [NotSerialized] public Sprite?[] spriteList = Array.Empty<Sprite?>();

    protected override void Awake()
    {
        base.Awake();
        var rect = imageOne != null ? imageOne.RectTransform : null;
        imageHeight = rect != null ? rect.Height : 0f;
        SetShown(false);
    }

    private void SetShown(bool shown)
    {
        if (imageOne != null)
            imageOne.Enabled = shown;
        if (imageTwo != null)
            imageTwo.Enabled = shown;
    }

    public bool IsRunning() => isRunning;

    public void Run(Sprite?[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        spriteList = list;
        numSprites = list.Length;
        curDistance = 0f;
        elapsed = 0f;
        totalDistance = (imageHeight + offset) * Math.Max(numSprites - 1, 0);
        SetShown(numSprites > 0);
        // A reel of one sprite has nowhere to go: it stops at once, showing it.
        isRunning = numSprites > 0 && totalDistance > 0f;
        Place();
    }

    protected override void Update()
    {
        base.Update();
        if (isRunning)
            Advance(Time.UnscaledDeltaTime);
    }

    /// <summary>One step of the reel.</summary>
    public void Advance(float dt)
    {
        if (!isRunning)
            return;
        if (duration > 0f)
        {
            elapsed += dt;
            curDistance = totalDistance * SpinCurve(elapsed / duration, overshoot * (imageHeight + offset) / totalDistance);
            if (elapsed >= duration)
            {
                curDistance = totalDistance;
                isRunning = false;
            }
        }
        else
        {
            curDistance += dt * speed;
            if (curDistance >= totalDistance)
            {
                curDistance = totalDistance;
                isRunning = false;
            }
        }
        Place();
    }

    /// <summary>
    /// The share of the way covered at time share t (0 to 1): a fast start that slows to just past the end
    /// (1 + past) at 80 % of the time, then eases back onto the end.
    /// </summary>
    public static float SpinCurve(float t, float past)
    {
        const float run = 0.8f;
        t = Math.Clamp(t, 0f, 1f);
        if (t < run)
        {
            var u = 1f - t / run;
            return (1f + past) * (1f - u * u * u);
        }
        var v = (t - run) / (1f - run);
        return 1f + past * (1f - v * v * (3f - 2f * v));
    }

    private void Place()
    {
        if (numSprites == 0)
            return;
        var step = imageHeight + offset;
        var i = step > 0f ? Math.Min((int)MathF.Floor(curDistance / step), numSprites - 1) : numSprites - 1;
        var next = (i + 1) % numSprites;
        Show(imageOne, i, step * i - curDistance);
        // The slot below the first follows it, also when the reel wraps round to the list's start.
        Show(imageTwo, next, step * (i + 1) - curDistance);
    }

    private void Show(Image? image, int index, float y)
    {
        if (image == null)
            return;
        image.Sprite = spriteList[index];
        var rect = image.RectTransform;
        if (rect != null)
            rect.AnchoredPosition = new Vector2(0f, y);
    }
}

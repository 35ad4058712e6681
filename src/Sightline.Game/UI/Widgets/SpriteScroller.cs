using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Widgets;

/// <summary>
/// The reel of the slot machine: two stacked image slots scroll through a list of sprites at a steady speed
/// (real time) and stop with the last sprite of the list in the first slot.
/// </summary>
public sealed class SpriteScroller : Behaviour
{
    public Image? imageOne;
    public Image? imageTwo;

    /// <summary>Canvas units per second.</summary>
    public float speed = 3000f;

    /// <summary>Gap between two sprites.</summary>
    public float offset;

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
    }

    public bool IsRunning() => isRunning;

    public void Run(Sprite?[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        spriteList = list;
        numSprites = list.Length;
        curDistance = 0f;
        totalDistance = (imageHeight + offset) * Math.Max(numSprites - 1, 0);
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
        curDistance += dt * speed;
        if (curDistance >= totalDistance)
        {
            curDistance = totalDistance;
            isRunning = false;
        }
        Place();
    }

    private void Place()
    {
        if (numSprites == 0)
            return;
        var step = imageHeight + offset;
        var i = step > 0f ? Math.Min((int)MathF.Floor(curDistance / step), numSprites - 1) : numSprites - 1;
        var next = (i + 1) % numSprites;
        Show(imageOne, i, step * i - curDistance);
        Show(imageTwo, next, step * next - curDistance);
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

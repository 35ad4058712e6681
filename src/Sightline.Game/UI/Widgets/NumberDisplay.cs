using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Widgets;

/// <summary>
/// A whole number drawn with one digit sprite per slot, centred on the widget. Slot 0 is the least significant
/// digit; a number longer than the slots is cut to its lowest digits.
/// </summary>
public sealed class NumberDisplay : Behaviour
{
    /// <summary>Canvas units per digit.</summary>
    public int digitWidth = 24;

    /// <summary>Ten sprites, index = digit.</summary>
    public Sprite?[] digitSprites = new Sprite?[10];

    /// <summary>The digit slots; their count is the most digits shown.</summary>
    public Image?[] images = Array.Empty<Image?>();

    [NotSerialized] public int lastValue = -1;

    public void Init(int value)
    {
        if (value < 0)
            throw new ArgumentOutOfRangeException(nameof(value), value, "A number display shows values of 0 or more.");
        if (value == lastValue)
            return;
        lastValue = value;

        // PERF: digits are peeled off arithmetically, no string is made.
        var used = 0;
        var rest = value;
        do
        {
            if (used >= images.Length)
                break;
            var slot = images[used];
            if (slot != null)
                slot.Sprite = rest % 10 < digitSprites.Length ? digitSprites[rest % 10] : null;
            used++;
            rest /= 10;
        }
        while (rest > 0);

        for (var j = 0; j < images.Length; j++)
        {
            var slot = images[j];
            if (slot == null)
                continue;
            var show = j < used;
            if (show)
            {
                var p = slot.Transform.LocalPosition;
                slot.Transform.LocalPosition = new Vector3(DigitX(used, j), p.Y, p.Z);
            }
            if (slot.GameObject.ActiveSelf != show)
                slot.GameObject.SetActive(show);
        }
    }

    public void SetColor(Color color)
    {
        foreach (var slot in images)
        {
            if (slot != null)
                slot.Color = color;
        }
    }

    /// <summary>Local x of slot j when k digits show: most significant digit left, the whole number centred.</summary>
    public float DigitX(int k, int j) => -k * digitWidth / 2f + (k - j - 0.5f) * digitWidth;
}

using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// A label: its string, font, size, colour, alignment and look (<see cref="Graphic.Material"/>, a font material).
/// Lines wrap at the rectangle's width unless <see cref="Wrap"/> is off; with <see cref="BestFit"/> the size
/// shrinks (down to <see cref="MinSize"/>) until the text fits the rectangle. Texts take no pointers by default.
/// </summary>
public sealed class Text : Graphic
{
    private static ITextMeasurer _measurer = FixedWidthTextMeasurer.Instance;

    private readonly TextLayout _drawLayout = new();
    private readonly TextLayout _measureLayout = new();
    private string _value = "";
    private int _fontSize = 14;
    private string? _fitText;
    private Vector2 _fitBox = new(-1f, -1f);
    private int _fitSize;
    private ITextMeasurer? _fitMeasurer;
    private int _fitKey;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The metrics every text is laid out with: the real font's in the desktop host.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set => _measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The shown string (never null).</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public Font? Font { get; set; }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Font size must be at least 1.");
            _fontSize = value;
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public float LineSpacing { get; set; } = 1f;
    public bool Wrap { get; set; } = true;
    public bool BestFit { get; set; }

    /// <summary>
    /// Without best fit, a text that does not fit its box at <see cref="FontSize"/> (too wide, too many lines for
    /// its height, or a word broken inside) is drawn smaller, down to <see cref="SMALLEST_SHRINK"/> of its size.
    /// </summary>
    public bool ShrinkToFit { get; set; } = true;

    public const float SMALLEST_SHRINK = 0.55f;
    public int MinSize { get; set; } = 10;
    public int MaxSize { get; set; } = 40;

    /// <summary>Width of the text on one line per line feed, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            _measureLayout.Compute(_value, Font, _fontSize, LineSpacing, float.PositiveInfinity, _measurer);
            return _measureLayout.Width;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            _measureLayout.Compute(_value, Font, _fontSize, LineSpacing, WrapWidth(CurrentSize().X), _measurer);
            return _measureLayout.Height;
        }
    }

    /// <summary>The size the text wants when it may be at most <paramref name="max"/> wide (it wraps there).</summary>
    public Vector2 GetPreferredSize(Vector2 max)
    {
        _measureLayout.Compute(_value, Font, _fontSize, LineSpacing, WrapWidth(max.X), _measurer);
        return new Vector2(_measureLayout.Width, _measureLayout.Height);
    }

    /// <summary>The lines to draw in a rectangle of this size (local units), at the size best fit picks.</summary>
    public TextLayout GetLayout(Vector2 box)
    {
        var size = BestFit ? FitSize(box, MinSize, MaxSize) : ShrinkToFit ? ShrunkSize(box) : _fontSize;
        _drawLayout.Compute(_value, Font, size, LineSpacing, WrapWidth(box.X), _measurer);
        return _drawLayout;
    }

    /// <summary>Where line <paramref name="index"/> of <paramref name="layout"/> starts (its lower-left pen point) in <paramref name="box"/>.</summary>
    public Vector2 GetLineOrigin(TextLayout layout, int index, Rect box)
    {
        var line = layout.Lines[index];
        var col = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var x = col switch
        {
            0 => box.X,
            1 => box.X + (box.Width - line.Width) * 0.5f,
            _ => box.XMax - line.Width,
        };
        var top = row switch
        {
            0 => box.YMax,
            1 => box.Y + (box.Height + layout.Height) * 0.5f,
            _ => box.Y + layout.Height,
        };
        return new Vector2(x, top - (index + 1) * layout.LineHeight);
    }

    /// <summary>Lays the text out again on next use (the host's font metrics changed).</summary>
    public void InvalidateLayout()
    {
        _drawLayout.Invalidate();
        _measureLayout.Invalidate();
        _fitText = null;
    }

    private float WrapWidth(float width) => Wrap && width > 0f ? width : float.PositiveInfinity;

    private Vector2 CurrentSize()
    {
        var rect = RectTransform;
        return rect != null ? rect.Rect.Size : new Vector2(float.PositiveInfinity, float.PositiveInfinity);
    }

    private int ShrunkSize(Vector2 box)
    {
        // A box of no size (a text without a rectangle, a zero-height label) has nothing to fit into.
        if (!(box.X > 0f) || !(box.Y > 0f) || float.IsPositiveInfinity(box.X) || _value.Length == 0)
            return _fontSize;
        return FitSize(box, Math.Max(1, (int)MathF.Ceiling(_fontSize * SMALLEST_SHRINK)), _fontSize);
    }

    // The largest size in [min, max] at which the text fits the box with no word broken inside (its lowest when none
    // fits); remembered until the inputs change. One line may stand taller than its box: labels centre on it.
    private int FitSize(Vector2 box, int min, int max)
    {
        var key = HashCode.Combine(Font, LineSpacing, Wrap, min, max);
        if (ReferenceEquals(_fitText, _value) && _fitBox == box && ReferenceEquals(_fitMeasurer, _measurer) && _fitKey == key)
            return _fitSize;
        var lo = Math.Max(1, Math.Min(min, max));
        var hi = Math.Max(lo, max);
        var best = lo;
        var tallOne = !BestFit;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            _measureLayout.Compute(_value, Font, mid, LineSpacing, WrapWidth(box.X), _measurer);
            if ((_measureLayout.Height <= box.Y + 1e-3f || tallOne && _measureLayout.LineCount == 1)
                && _measureLayout.Width <= box.X + 1e-3f && !_measureLayout.BrokeWord)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        _fitText = _value;
        _fitBox = box;
        _fitMeasurer = _measurer;
        _fitKey = key;
        _fitSize = best;
        return best;
    }
}

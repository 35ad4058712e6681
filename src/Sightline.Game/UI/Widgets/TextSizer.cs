using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Widgets;

/// <summary>
/// Sizes its own rectangle (and, by default, the text's) to the text it holds, within a minimum and a maximum and
/// with padding, on the axes it controls. It works after every update of the frame, and only when the text, its
/// own size or the controlled axes changed since the last time.
/// </summary>
public sealed class TextSizer : Behaviour
{
    [Flags]
    public enum Mode
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        Both = 3,
    }

    public Text? Text;
    public bool ResizeTextObject = true;
    public Vector2 Padding = Vector2.Zero;
    public Vector2 MaxSize = new(1000f, float.PositiveInfinity);
    public Vector2 MinSize = Vector2.Zero;
    public Mode ControlAxes = Mode.Both;

    private string? _lastText;
    private Mode _lastControlAxes;
    private Vector2 _lastSize;
    private bool _forceRefresh;
    private bool _isTextNull = true;
    private RectTransform? _rect;
    private RectTransform? _textRect;

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Resize();
    }

    /// <summary>Sizes again on the next pass, whatever changed, and looks the rectangles up again.</summary>
    public void Refresh()
    {
        _forceRefresh = true;
        _isTextNull = Text == null;
        _rect = GetComponent<RectTransform>();
        _textRect = Text != null ? Text.RectTransform : null;
    }

    /// <summary>The sizing pass (run after every update of the frame).</summary>
    public void Resize()
    {
        if (_isTextNull || Text == null || _rect == null)
            return;
        var own = _rect.Rect.Size;
        var value = Text.Value;
        if (!_forceRefresh && value == _lastText && own == _lastSize && ControlAxes == _lastControlAxes)
            return;

        var horizontal = (ControlAxes & Mode.Horizontal) != 0;
        var vertical = (ControlAxes & Mode.Vertical) != 0;
        var minX = horizontal ? MinSize.X : own.X - Padding.X;
        var maxX = horizontal ? MaxSize.X : own.X - Padding.X;
        var minY = vertical ? MinSize.Y : own.Y - Padding.Y;
        var maxY = vertical ? MaxSize.Y : own.Y - Padding.Y;

        var preferred = Text.GetPreferredSize(new Vector2(maxX, maxY));
        // Max wins over a larger min, so a mis-set pair still gives a size instead of an error.
        var size = new Vector2(MathF.Min(MathF.Max(preferred.X, minX), maxX), MathF.Min(MathF.Max(preferred.Y, minY), maxY)) + Padding;

        if (horizontal)
        {
            _rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
            if (ResizeTextObject && _textRect != null && _textRect != _rect)
                _textRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        }
        if (vertical)
        {
            _rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
            if (ResizeTextObject && _textRect != null && _textRect != _rect)
                _textRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
        }

        _lastText = value;
        _lastControlAxes = ControlAxes;
        _lastSize = _rect.Rect.Size;
        _forceRefresh = false;
    }
}

using System.Numerics;
using Sightline.Engine.Rendering;

namespace Sightline.Engine.UI;

/// <summary>
/// The root of an interface drawn over the 3D view (screen-space overlay). Canvases draw in order of
/// <see cref="SortingOrder"/> (then in the order they were enabled); inside one, children draw in sibling order,
/// later siblings on top. A <see cref="CanvasScaler"/> on the same object sets the scale factor.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> _enabled = new();
    private static long _nextSequence;
    private long _sequence;
    private float _scaleFactor = 1f;

    /// <summary>The window size in pixels, the same the cameras project to; the desktop host keeps it current, tests set it.</summary>
    public static Vector2 ScreenSize
    {
        get => new(Camera.ScreenWidth, Camera.ScreenHeight);
        set => Camera.SetScreenSize((int)MathF.Round(value.X), (int)MathF.Round(value.Y));
    }

    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit; the scaler, when present, decides it.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(ScreenSize) : _scaleFactor;
        }
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Canvas scale factor must be a finite number > 0.");
            _scaleFactor = value;
        }
    }

    /// <summary>A canvas with no canvas above it covers the screen; a nested one is laid out like any rectangle.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The canvas's own rectangle: the screen divided by the scale factor, pivot at the centre.</summary>
    public RectLayout RootLayout
    {
        get
        {
            var sf = ScaleFactor;
            var size = ScreenSize / sf;
            return new RectLayout(ScreenSize * 0.5f, new Vector2(sf, sf), new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y));
        }
    }

    /// <summary>The enabled root canvases, bottom first: the order in which they draw.</summary>
    public static void GetDrawOrder(List<Canvas> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in _enabled)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
                results.Add(c);
        }
        results.Sort(static (a, b) => a.SortingOrder != b.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a._sequence.CompareTo(b._sequence));
    }

    internal static void ClearRegistry() => _enabled.Clear();

    protected override void OnEnable()
    {
        base.OnEnable();
        Input.EventSystem.EnsureRegistered();
        _sequence = ++_nextSequence;
        if (!_enabled.Contains(this))
            _enabled.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _enabled.Remove(this);
    }
}

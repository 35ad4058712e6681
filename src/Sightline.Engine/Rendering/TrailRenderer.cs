using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: a point is dropped whenever the object has moved
/// <see cref="minVertexDistance"/>, and each point fades out <see cref="time"/> seconds after it was dropped.
/// Width and colour blend from the head (newest) to the tail (oldest).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.3f;
    public float startWidth = 0.1f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public float minVertexDistance = 0.1f;
    public int maxPoints = 64;
    public bool emitting = true;

    // PERF: a ring of fixed size, oldest first.
    private Vector3[] _positions = [];
    private float[] _times = [];
    private int _start;
    private int _count;

    public int PointCount => _count;

    /// <summary>Whether new points are dropped; switching it off lets the trail fade out behind.</summary>
    public bool Emitting
    {
        get => emitting;
        set => emitting = value;
    }

    /// <summary>Point i, from the oldest (0) to the newest.</summary>
    public Vector3 GetPosition(int i) => _positions[Slot(i)];

    /// <summary>Age of point i in seconds.</summary>
    public float GetAge(int i) => Time.TimeSinceStart - _times[Slot(i)];

    /// <summary>0 at the head (newest), 1 at the end of a point's life.</summary>
    public float GetLife(int i) => time > 0 ? Math.Clamp(GetAge(i) / time, 0f, 1f) : 1f;

    public float WidthAt(int i) => startWidth + (endWidth - startWidth) * GetLife(i);

    public Color ColorAt(int i) => Color.Lerp(startColor, endColor, GetLife(i));

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    // PERF: the ring is made with the object (pooled bullets are made at level load), not in its first frame.
    protected override void Awake()
    {
        base.Awake();
        _positions = new Vector3[Math.Max(2, maxPoints)];
        _times = new float[_positions.Length];
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_positions.Length != Math.Max(2, maxPoints))
        {
            _positions = new Vector3[Math.Max(2, maxPoints)];
            _times = new float[_positions.Length];
            Clear();
        }
        var now = Time.TimeSinceStart;
        while (_count > 0 && now - _times[_start] > time)
        {
            _start = (_start + 1) % _positions.Length;
            _count--;
        }
        if (!emitting)
            return;
        var position = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_positions[Slot(_count - 1)], position) < minVertexDistance * minVertexDistance)
            return;
        if (_count == _positions.Length)
        {
            _start = (_start + 1) % _positions.Length;
            _count--;
        }
        var slot = (_start + _count) % _positions.Length;
        _positions[slot] = position;
        _times[slot] = now;
        _count++;
    }

    private int Slot(int i)
    {
        if ((uint)i >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(i), $"Trail '{Name}' has {_count} points, not {i + 1}.");
        return (_start + i) % _positions.Length;
    }
}

using System.Numerics;

namespace Sightline.Engine;

/// <summary>
/// Position, rotation and scale of a game object, local to its parent. World y is up; the ground is x/z.
/// World values are computed from the parent chain on demand.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new(0);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // PERF: a stamp from one clock for every change of a transform's own placement or parent, so a reader (the
    // physics sync) can tell that nothing above an object moved without working out its world pose.
    private static long s_clock;
    private long _changeStamp;

    private void Touch() => _changeStamp = ++s_clock;

    /// <summary>The stamp of the latest change anywhere in this transform's chain of parents; compare with <see cref="ChangedSince"/>.</summary>
    internal static long Now => s_clock;

    /// <summary>True when this transform or one above it changed after <paramref name="stamp"/> (a value of <see cref="Now"/>).</summary>
    internal bool ChangedSince(long stamp)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t._changeStamp > stamp)
                return true;
        }
        return false;
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>Lets <c>foreach (var child in transform)</c> walk the children; do not reparent them inside the loop.</summary>
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends:
        // -1 becomes 4294967295.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {_children.Count} children.");
        return _children[index];
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Unit(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set { _localRotation = Quat.Euler(value); Touch(); }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set { _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value); Touch(); }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set { _localRotation = _parent == null ? Unit(value) : Unit(Quaternion.Inverse(_parent.Rotation) * Unit(value)); Touch(); }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The product of the scales up the chain (exact only without rotated non-uniform scale).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Heading about world up in degrees, [0, 360): 0 faces +z, 90 faces +x.</summary>
    public float Yaw
    {
        get => Quat.YawOf(Forward);
        set => Rotation = Quat.Yaw(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Vectors multiply from the left here, so factors apply left to right: scale, rotation,
    /// translation. With scale 2, no rotation and position (5,0,0), the point (1,0,0) becomes
    /// (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// The parent's matrix goes on the right because it applies after the local one.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale on an axis, yields identity;
    /// InverseTransformPoint then returns its input, and a child's Position setter stores the world
    /// value as the local one.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the vector keeps its
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>
    /// Multiplying on the right turns about the transform's own axes, not the parent's. Going
    /// through LocalRotation normalizes the product.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Quat.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => Forward = worldPoint - Position;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: a root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own child '{parent!.Name}'.");
        }
        if (parent != null && parent.IsDestroyed)
            throw new InvalidOperationException($"Cannot parent '{Name}' under destroyed '{parent.Name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Runtime.World.Reparent(this, parent);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            Touch();
        }
    }

    // A zero quaternion (an unset struct) means "no rotation", not NaN everywhere after it.
    private static Quaternion Unit(Quaternion q) =>
        q.LengthSquared() < 1e-12f || !float.IsFinite(q.LengthSquared()) ? Quaternion.Identity : Quaternion.Normalize(q);

    /// <summary>
    /// A divisor of almost zero gives back the dividend, so no infinity or NaN gets into the stored
    /// scale.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // Raw link change; World keeps scenes and activation in step.
    internal void LinkParent(Transform? parent, int index = -1)
    {
        _parent?._children.Remove(this);
        _parent = parent;
        Touch();
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count)
                parent._children.Add(this);
            else
                parent._children.Insert(index, this);
        }
    }

    internal List<Transform> ChildList => _children;

    /// <summary>Makes room for that many children, so objects parented here in play (a muzzle's flashes) do not
    /// grow the child list.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public int GetSiblingIndex()
    {
        if (_parent != null)
            return _parent._children.IndexOf(this);
        return GameObject.SceneRef?.RootList.IndexOf(GameObject) ?? 0;
    }

    /// <summary>
    /// A transform with neither a parent nor a scene has no list to move in, so the call does
    /// nothing.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
            Move(_parent._children, this, index);
        else if (GameObject.SceneRef != null)
            Move(GameObject.SceneRef.RootList, GameObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        // Clamped after the removal, so Count is the last place: in a list of 3, int.MaxValue
        // becomes 2 and the item lands at the end. Negative values go to the front.
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>A descendant by path "a/b/c" (names, one level per segment); null when there is none.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Empty segments are dropped, so "a//b" equals "a/b", and an empty path returns this
        // transform itself.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                // The first child with the name wins and the search does not back up: with two
                // children named "a" where only the second holds "b", "a/b" gives null.
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Geometry;
using Sightline.Geometry.Visibility;

namespace Sightline.Game.Characters;

/// <summary>
/// A character's view cone: refreshes the wall arcs it sees, clips them to the cone, shows the cone (and the
/// firing cone, when there is a holder for it) as flat translucent fans, and answers whether a direction and
/// distance is in view. The mesh holders sit at the character without rotation: the fan's vertices are offsets
/// along the world axes.
/// </summary>
public sealed class FieldOfView : Behaviour
{
    public MeshFilter? viewMeshHolder;
    public MeshFilter? weaponMeshHolder;

    /// <summary>Cone colours: calm, and alerted or shooting.</summary>
    public Color viewColor = new(1f, 1f, 1f, 0.25f);
    public Color alertColor = new(1f, 0.25f, 0.2f, 0.35f);

    [NotSerialized] public Mesh? viewMesh;
    [NotSerialized] public Mesh? weaponMesh;
    [NotSerialized] public float viewAngle;
    [NotSerialized] public float viewRange;
    [NotSerialized] public float shootAngle;
    [NotSerialized] public float shootRange;
    [NotSerialized] public readonly List<VisibleArc> visibleArcs = new(ARC_CAPACITY);
    [NotSerialized] public Character? character;
    [NotSerialized] public VisibilityChecker? visibilityChecker;
    [NotSerialized] public Vec2 origin;
    [NotSerialized] public bool hasWeapon;
    [NotSerialized] public bool isAlerted;

    /// <summary>Arcs a view usually holds; the lists start this big so that a level rarely grows them.</summary>
    private const int ARC_CAPACITY = 64;

    // PERF: the fan is filled into the same buffers every update.
    private readonly List<Vector3> _vertices = new(2 * ARC_CAPACITY + 1);
    private readonly List<Vector2> _uvs = new(2 * ARC_CAPACITY + 1);
    private readonly List<int> _triangles = new(3 * ARC_CAPACITY);
    private readonly List<Vector3> _drawVertices = new(DRAW_CAPACITY);
    private readonly List<Vector2> _drawUVs = new(DRAW_CAPACITY);
    private readonly List<int> _drawTriangles = new(3 * DRAW_CAPACITY);

    /// <summary>Vertices of a drawn full circle with its usual arcs.</summary>
    private const int DRAW_CAPACITY = (int)(360f / ConeFan.STEP_ANGLE) + 2 * ARC_CAPACITY + 1;

    protected override void Awake()
    {
        base.Awake();
        viewMesh = CreateMesh(viewMeshHolder, "ViewCone");
        weaponMesh = CreateMesh(weaponMeshHolder, "FiringCone");
        ApplyColor();
    }

    private static Mesh? CreateMesh(MeshFilter? holder, string name)
    {
        if (holder == null)
            return null;
        var mesh = new Mesh(name);
        mesh.MarkDynamic();
        mesh.Reserve(DRAW_CAPACITY, 3 * DRAW_CAPACITY);
        holder.Mesh = mesh;
        return mesh;
    }

    public void Init(Character owner)
    {
        character = owner;
        hasWeapon = weaponMesh != null;
        UpdateRange();
        visibilityChecker = owner.GetGame()?.GetVisibilityChecker();
    }

    /// <summary>Takes the cone sizes from the owner after its weapon or boosters changed.</summary>
    public void UpdateRange()
    {
        if (character == null)
            return;
        shootAngle = character.shootAngle;
        shootRange = character.GetShootRange();
        viewAngle = character.fovAngle;
        viewRange = MathF.Max(character.fovRange, shootRange);
    }

    /// <summary>Distance beyond the view range past which an enemy cannot be about to see the player.</summary>
    public const float FAR_SIGHT_MARGIN = 2f;

    /// <summary>Game seconds between sight updates of a view far from the player.</summary>
    public const float FAR_SIGHT_INTERVAL = 0.1f;

    // PERF: what the last update was made from. The walls stand still, so the arcs seen from a point are worked
    // out once per point; the cones are rebuilt only when the point, the facing or a size changed.
    private readonly List<VisibleArc> _arcsAtOrigin = new(ARC_CAPACITY);
    private VisibilityChecker? _arcsChecker;
    private Vec2 _arcsOrigin;
    private bool _hasArcs;
    private float _meshDirection, _meshViewAngle, _meshViewRange, _meshShootAngle, _meshShootRange;
    private bool _hasMesh;
    private float _sinceUpdate;

    /// <summary>
    /// Brings the seen arcs and the cones up to date. A view far from the player (beyond its range and a margin
    /// no one closes within <see cref="FAR_SIGHT_INTERVAL"/>) cannot show its owner the player, so it is updated
    /// only that often.
    /// </summary>
    public void UpdateVisibility()
    {
        if (character == null)
            return;
        _sinceUpdate += Time.DeltaTime;
        if (_hasMesh && _sinceUpdate < FAR_SIGHT_INTERVAL && IsFarFromPlayer())
            return;
        _sinceUpdate = 0f;
        var at = character.GetPosition();
        var direction = character.GetDirection();
        if (!_hasArcs || at != _arcsOrigin || _arcsChecker != visibilityChecker)
        {
            _arcsOrigin = at;
            _arcsChecker = visibilityChecker;
            _hasArcs = true;
            if (visibilityChecker != null)
                visibilityChecker.GetVisibility(at, _arcsAtOrigin);
            else
                _arcsAtOrigin.Clear();
            _hasMesh = false;
        }
        if (_hasMesh && direction == _meshDirection && viewAngle == _meshViewAngle && viewRange == _meshViewRange
            && shootAngle == _meshShootAngle && shootRange == _meshShootRange)
            return;
        origin = at;
        visibleArcs.Clear();
        visibleArcs.AddRange(_arcsAtOrigin);
        SetupMesh(viewMesh, viewAngle, viewRange, true);
        if (hasWeapon)
            SetupMesh(weaponMesh, shootAngle, shootRange, false);
        (_meshDirection, _meshViewAngle, _meshViewRange, _meshShootAngle, _meshShootRange) = (direction, viewAngle, viewRange, shootAngle, shootRange);
        _hasMesh = true;
    }

    private bool IsFarFromPlayer()
    {
        var player = character!.GetGame()?.player;
        if (player == null || player == character)
            return false;
        var reach = viewRange + FAR_SIGHT_MARGIN;
        return (player.GetPosition() - character.GetPosition()).SqrMagnitude > reach * reach;
    }

    private void SetupMesh(Mesh? mesh, float angle, float range, bool updateVisibleArcs)
    {
        ViewCone.SetupMesh(visibleArcs, origin, character!.GetDirection(), angle, range, updateVisibleArcs, _vertices, _uvs, _triangles);
        if (mesh == null)
            return;
        // The drawing stops at the range as well as at the walls (the renderer has no material that cuts the
        // fan where its uvs pass length 1).
        ConeFan.LimitToRange(_vertices, range, _drawVertices, _drawUVs, _drawTriangles);
        mesh.SetVertices(CollectionsMarshal.AsSpan(_drawVertices));
        mesh.SetUVs(CollectionsMarshal.AsSpan(_drawUVs));
        mesh.SetTriangles(CollectionsMarshal.AsSpan(_drawTriangles));
    }

    /// <summary>The wall fan of the last mesh update: centre, then the left and right point of each wedge.</summary>
    public List<Vector3> GetFanVertices() => _vertices;

    public bool IsInView(float angle, float distance) => ViewCone.IsInView(visibleArcs, origin, viewRange, angle, distance);

    public void Clear()
    {
        viewMesh?.Clear();
        weaponMesh?.Clear();
        _hasMesh = false;
    }

    /// <summary>Shows the cone in the alert colour (an enemy that has seen or is shooting at the player).</summary>
    public void SetAlert(bool value)
    {
        if (isAlerted == value)
            return;
        isAlerted = value;
        ApplyColor();
    }

    private void ApplyColor()
    {
        var c = isAlerted ? alertColor : viewColor;
        var view = viewMeshHolder != null ? viewMeshHolder.GetComponent<MeshRenderer>() : null;
        if (view != null)
            view.Material.Color = c;
        var firing = weaponMeshHolder != null ? weaponMeshHolder.GetComponent<MeshRenderer>() : null;
        if (firing != null)
            firing.Material.Color = c with { A = c.A * 0.8f };
    }
}

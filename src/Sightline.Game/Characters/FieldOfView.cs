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

    public void UpdateVisibility()
    {
        if (character == null)
            return;
        origin = character.GetPosition();
        if (visibilityChecker != null)
            visibilityChecker.GetVisibility(origin, visibleArcs);
        else
            visibleArcs.Clear();
        SetupMesh(viewMesh, viewAngle, viewRange, true);
        if (hasWeapon)
            SetupMesh(weaponMesh, shootAngle, shootRange, false);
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

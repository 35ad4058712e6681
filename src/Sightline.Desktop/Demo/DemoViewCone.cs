using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Desktop.Demo;

/// <summary>A fan on the ground in front of its owner, cut short by walls; rebuilt every frame into a dynamic mesh.</summary>
public sealed class DemoViewCone : Behaviour
{
    public float range = 4f;
    public float angle = 70f;
    public int segments = 24;
    public DemoWalls? walls;

    // PERF: one builder and one mesh per cone, refilled in place each frame.
    private readonly MeshBuilder _builder = new();
    private Mesh? _mesh;

    protected override void Awake()
    {
        base.Awake();
        _mesh = new Mesh("ViewCone");
        _mesh.MarkDynamic();
        GetComponent<MeshFilter>()!.Mesh = _mesh;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var owner = Transform.Parent ?? Transform;
        var origin = new Vector2(owner.Position.X, owner.Position.Z);
        var heading = owner.Yaw;
        var toLocal = Transform.WorldToLocalMatrix;
        _builder.Clear();
        var centre = _builder.AddVertex(new Vector3(0, 0.02f, 0), null, new Color(1, 1, 1, 0.55f));
        for (var i = 0; i <= segments; i++)
        {
            // Yaw 0 faces +z, 90 faces +x.
            var yaw = (heading - angle * 0.5f + angle * i / segments) * MathF.PI / 180f;
            var direction = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var reach = walls?.Cast(origin, direction, range) ?? range;
            var world = new Vector3(origin.X + direction.X * reach, 0.02f, origin.Y + direction.Y * reach);
            _builder.AddVertex(Vector3.Transform(world, toLocal), null, new Color(1, 1, 1, 0.15f));
            if (i > 0)
                _builder.AddTriangle(centre, centre + i, centre + i + 1);
        }
        _builder.WriteTo(_mesh!);
    }
}

using System.Collections;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Play;

/// <summary>
/// The level's floor, one textured tile per cell, what lies around it (water under the docks, when a look sets
/// it), and (once the grid is known) the tops of the walls. Props' cells ("lowCells") get no wall top: a prop
/// draws its own, lower one.
/// </summary>
public sealed class LevelFloor : Behaviour
{
    /// <summary>
    /// Walls stand low: seen by the tilted camera a wall hides a strip of the floor behind it as deep as its height
    /// over the tangent of the tilt, and a one-cell corridor behind a wall must stay readable as floor.
    /// </summary>
    public const float WALL_HEIGHT = 0.65f;

    public int width;
    public int height;
    public Color floorColor = new(0.55f, 0.58f, 0.62f);
    public Color wallTopColor = new(0.2f, 0.22f, 0.26f);
    public string floorTexture = "Textures/floor_tiles";
    public string outsideTexture = "";
    public Color outsideColor = new(1f, 1f, 1f);
    public int[] lowCells = Array.Empty<int>();

    /// <summary>How far, in cells on every side, the ground around the floor reaches.</summary>
    public const float OUTSIDE_MARGIN = 30f;
    // The ground around lies a hair under the floor, so the floor always draws over it.
    private const float OUTSIDE_DEPTH = 0.02f;

    private GameObject? _caps;

    protected override void Awake()
    {
        base.Awake();
        if (width <= 0 || height <= 0)
            return;
        var floor = new GameObject("FloorMesh");
        floor.Transform.SetParent(Transform, false);
        floor.Transform.LocalPosition = new Vector3(width * 0.5f, 0f, height * 0.5f);
        floor.Transform.LocalScale = new Vector3(width, 1f, height);
        floor.AddComponent<MeshFilter>().primitive = PrimitiveType.Quad;
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.color = floorColor;
        renderer.texture = floorTexture;
        renderer.textureScaleOffset = new Vector4(width, height, 0f, 0f);
        if (outsideTexture.Length > 0)
            BuildOutside();
    }

    private void BuildOutside()
    {
        float w = width + 2f * OUTSIDE_MARGIN, h = height + 2f * OUTSIDE_MARGIN;
        var outside = new GameObject("Outside");
        outside.Transform.SetParent(Transform, false);
        outside.Transform.LocalPosition = new Vector3(width * 0.5f, -OUTSIDE_DEPTH, height * 0.5f);
        outside.Transform.LocalScale = new Vector3(w, 1f, h);
        outside.AddComponent<MeshFilter>().primitive = PrimitiveType.Quad;
        var renderer = outside.AddComponent<MeshRenderer>();
        renderer.color = outsideColor;
        renderer.texture = outsideTexture;
        renderer.textureScaleOffset = new Vector4(w * 0.25f, h * 0.25f, 0f, 0f);
    }

    /// <summary>A flat top over every blocked cell at wall height (the walls' own meshes draw their sides).</summary>
    public void BuildCaps(BitArray grid, int gridWidth, int gridHeight)
    {
        if (_caps != null)
            Destroy(_caps);
        var builder = new MeshBuilder();
        var low = new HashSet<int>(lowCells);
        for (var row = 0; row < gridHeight; row++)
        {
            for (var col = 0; col < gridWidth; col++)
            {
                if (!grid[row * gridWidth + col] || low.Contains(row * gridWidth + col))
                    continue;
                var a = builder.AddVertex(new Vector3(col, WALL_HEIGHT, row));
                var b = builder.AddVertex(new Vector3(col, WALL_HEIGHT, row + 1));
                var c = builder.AddVertex(new Vector3(col + 1, WALL_HEIGHT, row + 1));
                var d = builder.AddVertex(new Vector3(col + 1, WALL_HEIGHT, row));
                builder.AddQuad(a, b, c, d);
            }
        }
        var mesh = new Mesh("WallCaps");
        builder.WriteTo(mesh);
        _caps = new GameObject("WallCaps");
        _caps.Transform.SetParent(Transform, false);
        _caps.AddComponent<MeshFilter>().Mesh = mesh;
        _caps.AddComponent<MeshRenderer>().color = wallTopColor;
    }
}

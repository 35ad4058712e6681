/*
 * Draws a level's ground and wall tops as two child objects. Awake lays one stretched quad from
 * width and height, so both must be set before it runs. BuildCaps is a separate step for when the
 * blocked cells are known, and it takes its own grid size. Both work in this object's local space,
 * one unit per cell, with cell (0, 0) starting at the origin.
 */
using System.Collections;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Play;

/// <summary>The level's floor, one textured tile per cell, and (once the grid is known) the tops of the walls.</summary>
public sealed class LevelFloor : Behaviour
{
    public const float WALL_HEIGHT = 1.0f;

    public int width;
    public int height;
    public Color floorColor = new(0.55f, 0.58f, 0.62f);
    public Color wallTopColor = new(0.2f, 0.22f, 0.26f);
    public string floorTexture = "Textures/floor_tiles";

    private GameObject? _caps;

    protected override void Awake()
    {
        base.Awake();
        if (width <= 0 || height <= 0)
            return;
        var floor = new GameObject("FloorMesh");
        floor.Transform.SetParent(Transform, false);
        // Centring the quad at half the size makes it start at the origin: a 10 by 6 floor sits at
        // (5, 0, 3).
        floor.Transform.LocalPosition = new Vector3(width * 0.5f, 0f, height * 0.5f);
        floor.Transform.LocalScale = new Vector3(width, 1f, height);
        floor.AddComponent<MeshFilter>().primitive = PrimitiveType.Quad;
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.color = floorColor;
        renderer.texture = floorTexture;
        renderer.textureScaleOffset = new Vector4(width, height, 0f, 0f);
    }

    /// <summary>A flat top over every blocked cell at wall height (the walls' own meshes draw their sides).</summary>
    public void BuildCaps(BitArray grid, int gridWidth, int gridHeight)
    {
        // A repeated call replaces the earlier caps instead of stacking a second mesh on them.
        if (_caps != null)
            Destroy(_caps);
        var builder = new MeshBuilder();
        for (var row = 0; row < gridHeight; row++)
        {
            for (var col = 0; col < gridWidth; col++)
            {
                // Cells are stored row by row: with gridWidth 10, column 2 of row 3 is bit 32, and
                // its cap spans x 2 to 3 and z 3 to 4.
                if (!grid[row * gridWidth + col])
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

using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Desktop.Demo;

/// <summary>Builds looks from the built-in shapes: a part is a child object with a mesh filter and a renderer.</summary>
public static class DemoLooks
{
    public static readonly Color PlayerColor = new(0.22f, 0.52f, 1f);
    public static readonly Color EnemyColor = new(0.92f, 0.26f, 0.2f);
    public static readonly Color WallColor = new(0.62f, 0.64f, 0.7f);
    public static readonly Color GunColor = new(0.15f, 0.15f, 0.17f);

    public static MeshRenderer Part(GameObject parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Color color,
        Shading shading = Shading.Opaque)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().primitive = shape;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material.Color = color;
        renderer.Material.Shading = shading;
        return renderer;
    }

    /// <summary>A body, a head and a gun pointing forward (+z); the side's colour on body and head.</summary>
    public static GameObject Character(string name, Color side, Vector3 position)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var body = Part(root, "Body", PrimitiveType.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.62f, 0.9f, 0.62f), side);
        body.Material.RimColor = new Color(0.35f, 0.35f, 0.4f);
        Part(root, "Head", PrimitiveType.Sphere, new Vector3(0, 1.08f, 0), new Vector3(0.5f, 0.5f, 0.5f), Color.Lerp(side, Color.White, 0.35f));
        Part(root, "Gun", PrimitiveType.Cube, new Vector3(0.2f, 0.62f, 0.38f), new Vector3(0.12f, 0.12f, 0.55f), GunColor);
        return root;
    }
}

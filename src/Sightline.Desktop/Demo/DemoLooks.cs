/*
 * Assembles the demo's objects from primitive shapes. Each builder makes an empty root at the
 * requested position and hangs its shapes on it through Part, so moving or turning the root
 * carries the whole look. Behaviours for spinning, doors and trails go on the root, while colours
 * and textures are set on the material of each part. The finished root is returned for the caller
 * to extend.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;

namespace Sightline.Desktop.Demo;

/// <summary>Builds looks from the built-in shapes: a part is a child object with a mesh filter and a renderer.</summary>
public static class DemoLooks
{
    public static readonly Color PlayerColor = new(0.22f, 0.52f, 1f);
    public static readonly Color EnemyColor = new(0.92f, 0.26f, 0.2f);
    public static readonly Color WallColor = new(0.62f, 0.64f, 0.7f);
    public static readonly Color GunColor = new(0.15f, 0.15f, 0.17f);

    /// <summary>
    /// Position and scale are local to the parent. The renderer is returned rather than the object,
    /// so that callers can go on to set rim colour or texture; its Transform and GameObject lead
    /// back to the part.
    /// </summary>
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
        // The body is created before the head and gun, and the root has no renderer of its own.
        // DemoRoom relies on this when it takes the first MeshRenderer under the hero to tint its
        // rim.
        var body = Part(root, "Body", PrimitiveType.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.62f, 0.9f, 0.62f), side);
        body.Material.RimColor = new Color(0.35f, 0.35f, 0.4f);
        // Mixing 35% white into the side's colour sets the head apart from the body while keeping
        // the side readable.
        Part(root, "Head", PrimitiveType.Sphere, new Vector3(0, 1.08f, 0), new Vector3(0.5f, 0.5f, 0.5f), Color.Lerp(side, Color.White, 0.35f));
        Part(root, "Gun", PrimitiveType.Cube, new Vector3(0.2f, 0.62f, 0.38f), new Vector3(0.12f, 0.12f, 0.55f), GunColor);
        return root;
    }

    public static readonly Color CoinColor = new(1f, 0.78f, 0.15f);
    public static readonly Color MetalColor = new(0.7f, 0.72f, 0.76f);
    public static readonly Color DoorColor = new(0.45f, 0.55f, 0.62f);
    public static readonly Color ProjectileColor = new(1f, 0.9f, 0.5f);

    /// <summary>A flat gold disc standing on its edge, spinning.</summary>
    public static GameObject Coin(Vector3 position)
    {
        var root = new GameObject("Coin");
        root.Transform.Position = position;
        var disc = Part(root, "Disc", PrimitiveType.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.06f, 0.4f), CoinColor);
        // The cylinder is thin along its own y axis; a quarter turn about x lays that axis level,
        // which stands the disc on its edge.
        disc.Transform.LocalRotation = Quat.Euler(90, 0, 0);
        disc.Material.RimColor = new Color(0.5f, 0.4f, 0.1f);
        // The spinner goes on the root, so the tilt stays a separate local rotation of the disc.
        root.AddComponent<DemoSpinner>();
        return root;
    }

    /// <summary>A glowing crate in the booster's colour, bobbing and turning.</summary>
    public static GameObject Pickup(Vector3 position, Color booster)
    {
        var root = new GameObject("Pickup");
        root.Transform.Position = position;
        var crate = Part(root, "Crate", PrimitiveType.Cube, new Vector3(0, 0.4f, 0), new Vector3(0.45f, 0.45f, 0.45f), booster);
        crate.Material.RimColor = Color.Lerp(booster, Color.White, 0.6f);
        // Raised 0.01 above the floor plane so the two surfaces do not fight for the same depth.
        // It needs transparent shading for its alpha of 0.35 to blend.
        Part(root, "Shadow", PrimitiveType.Disc, new Vector3(0, 0.01f, 0), new Vector3(0.7f, 1, 0.7f), new Color(0, 0, 0, 0.35f), Shading.Transparent);
        root.AddComponent<DemoSpinner>().bob = 0.12f;
        return root;
    }

    /// <summary>A metal platform in a frame with two door panels that slide apart and back.</summary>
    public static GameObject Elevator(Vector3 position, Texture2D? metal)
    {
        var root = new GameObject("Elevator");
        root.Transform.Position = position;
        var floor = Part(root, "Platform", PrimitiveType.Cube, new Vector3(0, 0.03f, 0), new Vector3(1.8f, 0.06f, 1.8f), MetalColor);
        // The texture may be null, as it is when DemoRoom finds no metal file; the part then has
        // only its colour.
        floor.Material.MainTexture = metal;
        Part(root, "Frame Left", PrimitiveType.Cube, new Vector3(-1f, 0.7f, -0.95f), new Vector3(0.2f, 1.4f, 0.2f), DoorColor);
        Part(root, "Frame Right", PrimitiveType.Cube, new Vector3(1f, 0.7f, -0.95f), new Vector3(0.2f, 1.4f, 0.2f), DoorColor);
        // The x offsets must match the closed position in DemoDoors, which rewrites x each frame
        // as 0.45 plus travel on either side. The panels are 0.9 wide, so at 0.45 they meet in the
        // middle; with the default travel of 0.8 they open to 1.25. Their y and z stay as set
        // here.
        var left = Part(root, "Door Left", PrimitiveType.Cube, new Vector3(-0.45f, 0.6f, -0.95f), new Vector3(0.9f, 1.2f, 0.08f), MetalColor);
        var right = Part(root, "Door Right", PrimitiveType.Cube, new Vector3(0.45f, 0.6f, -0.95f), new Vector3(0.9f, 1.2f, 0.08f), MetalColor);
        left.Material.MainTexture = metal;
        right.Material.MainTexture = metal;
        var doors = root.AddComponent<DemoDoors>();
        doors.left = left.Transform;
        doors.right = right.Transform;
        return root;
    }

    /// <summary>A small bright ball with a fading trail.</summary>
    public static GameObject Projectile(Vector3 position)
    {
        var root = new GameObject("Projectile");
        root.Transform.Position = position;
        Part(root, "Ball", PrimitiveType.Sphere, new Vector3(0, 0.6f, 0), new Vector3(0.16f, 0.16f, 0.16f), ProjectileColor).Material.RimColor = Color.White;
        var trail = root.AddComponent<TrailRenderer>();
        trail.startWidth = 0.12f;
        trail.time = 0.2f;
        // Both ends share one colour and only alpha falls, from 0.9 to 0, so the trail fades out
        // without changing hue.
        trail.startColor = ProjectileColor.WithAlpha(0.9f);
        trail.endColor = ProjectileColor.WithAlpha(0);
        return root;
    }
}

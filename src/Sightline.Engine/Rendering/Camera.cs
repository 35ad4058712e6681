using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along its transform's forward, screen-right along its right and screen-up
/// along its up; tilt it by rotating its transform. Screen points are pixels from the lower-left corner of the
/// window, x right and y up; their z is the depth along the view. The host sets the window size.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half of the visible height, in world units.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras with a higher depth draw later, over lower ones.</summary>
    public float depth;

    public static int ScreenWidth { get; private set; } = 540;
    public static int ScreenHeight { get; private set; } = 960;

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled one), or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainCameraTag))
                    return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Called by the host when the window opens or changes size.</summary>
    public static void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size {width} x {height} must be positive.");
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), $"Camera '{Name}' orthographic size must be positive, got {value}.");
            orthographicSize = value;
        }
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public int PixelWidth => ScreenWidth;
    public int PixelHeight => ScreenHeight;
    public float Aspect => (float)ScreenWidth / ScreenHeight;

    /// <summary>World point to screen pixels (x, y) and depth (z) along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        var rotation = t.Rotation;
        var x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation));
        var y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rotation));
        var z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rotation));
        var halfHeight = orthographicSize;
        var halfWidth = halfHeight * Aspect;
        return new Vector3((x / halfWidth * 0.5f + 0.5f) * ScreenWidth, (y / halfHeight * 0.5f + 0.5f) * ScreenHeight, z);
    }

    /// <summary>Screen pixels (x, y) and depth (z) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var t = Transform;
        var rotation = t.Rotation;
        var halfHeight = orthographicSize;
        var halfWidth = halfHeight * Aspect;
        var x = (screen.X / ScreenWidth - 0.5f) * 2f * halfWidth;
        var y = (screen.Y / ScreenHeight - 0.5f) * 2f * halfHeight;
        return t.Position
            + Vector3.Transform(Vector3.UnitX, rotation) * x
            + Vector3.Transform(Vector3.UnitY, rotation) * y
            + Vector3.Transform(Vector3.UnitZ, rotation) * screen.Z;
    }

    /// <summary>The ray through a screen point: it starts on the camera plane and runs along the view.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        new(ScreenToWorldPoint(new Vector3(screen, 0)), Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Transform.Rotation)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>World to camera space: x right, y up, z the depth along the view (row vectors).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var rotation = t.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, rotation);
            var u = Vector3.Transform(Vector3.UnitY, rotation);
            var f = Vector3.Transform(Vector3.UnitZ, rotation);
            var p = t.Position;
            return new Matrix4x4(
                r.X, u.X, f.X, 0,
                r.Y, u.Y, f.Y, 0,
                r.Z, u.Z, f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), -Vector3.Dot(f, p), 1);
        }
    }

    /// <summary>Camera space to clip space, x and y in [-1, 1] across the screen, z in [-1, 1] from near to far.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var halfHeight = orthographicSize;
            var halfWidth = halfHeight * Aspect;
            var range = farClipPlane - nearClipPlane;
            return new Matrix4x4(
                1f / halfWidth, 0, 0, 0,
                0, 1f / halfHeight, 0, 0,
                0, 0, 2f / range, 0,
                0, 0, -(farClipPlane + nearClipPlane) / range, 1);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RenderRegistry.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        RenderRegistry.Remove(this);
    }
}

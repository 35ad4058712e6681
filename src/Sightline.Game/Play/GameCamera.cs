using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Play;

/// <summary>
/// The tilted orthographic camera rig: frames the player with nearby enemies, keeps the player inside a margin of
/// the view and the view inside the level, and follows with a critically damped spring in real (unscaled) time.
/// </summary>
public sealed class GameCamera : Behaviour
{
    public const float FOCUS_OFFSET_X = 1.0f;
    public const float FOCUS_OFFSET_Z = 3.0f;
    public const float SMOOTH_TIME = 0.1f;

    public float zOffsetMin = 1.75f;
    public float zOffsetMax = 2f;
    public float maxWidth = 10f;
    public float cameraHeight = 9.5f;
    public float minOrthoSize = 6.65f;
    public float maxSpeed = 40f;
    public Camera? viewCamera;

    [NotSerialized] public float camWidth;
    [NotSerialized] public float cameraAspect;
    [NotSerialized] public float halfViewHeight;
    [NotSerialized] public float xMin, xMax, zMin, zMax;
    [NotSerialized] public float focusOffsetX, focusOffsetZ;
    [NotSerialized] public Vector3 targetPosition, position, velocity;
    [NotSerialized] public bool isLocked;
    [NotSerialized] public bool enableClamp = true;
    [NotSerialized] public float shakeTime;
    [NotSerialized] public float shakeDuration;
    [NotSerialized] public float shakeAmplitude;

    private Camera Lens => viewCamera ?? throw new InvalidOperationException($"Camera rig '{Name}' has no lens (viewCamera).");

    // The level the view was last fitted to, for fitting again when the window changes shape.
    private float _levelWidth, _levelHeight;
    private bool _fitted;

    /// <summary>Fits the view to a level of width x height cells and puts the rig at position.</summary>
    public void Init(float width, float height, Vector3 p)
    {
        Fit(width, height);
        isLocked = false;
        enableClamp = true;
        SetPosition(p);
    }

    // Orthographic size, view width and clamp box for the lens's current aspect; the lens is aimed at the rig.
    private void Fit(float width, float height)
    {
        var lens = Lens;
        cameraAspect = lens.Aspect;
        var pitch = lens.Transform.LocalEulerAngles.X;
        var sinPitch = MathF.Sin(pitch * MathF.PI / 180f);
        if (!(sinPitch > 0.01f))
            throw new InvalidOperationException($"Camera rig '{Name}': the lens must look down (tilt {pitch} degrees about x).");
        var w = MathF.Min(maxWidth, width);
        var ortho = MathF.Max(w * 0.5f / cameraAspect, minOrthoSize);
        lens.OrthographicSize = ortho;
        camWidth = ortho * cameraAspect * 2f;
        halfViewHeight = ortho / sinPitch;
        focusOffsetX = camWidth / 2f - FOCUS_OFFSET_X;
        zMin = focusOffsetZ = halfViewHeight - zOffsetMin / cameraAspect;
        zMax = zOffsetMax / cameraAspect + height - halfViewHeight;
        xMin = camWidth / 2f;
        xMax = width - camWidth / 2f;
        var tanPitch = MathF.Tan(pitch * MathF.PI / 180f);
        lens.Transform.LocalPosition = new Vector3(0f, cameraHeight, -cameraHeight / tanPitch);
        _levelWidth = width;
        _levelHeight = height;
        _fitted = true;
    }

    // A resized window or a switch to full screen changes the aspect: the view is fitted to the level again and
    // the target pulled into the new clamp box, so the level neither shrinks into bands nor spills past its edges.
    private void RefitWhenAspectChanged()
    {
        if (!_fitted || viewCamera == null || viewCamera.Aspect == cameraAspect)
            return;
        Fit(_levelWidth, _levelHeight);
        targetPosition = GetClampedPosition(targetPosition);
    }

    public Vector3 GetClampedPosition(Vector3 p)
    {
        if (!enableClamp)
            return p;
        // A level narrower or shorter than the view has min above max: centre on the box instead of flipping.
        return new Vector3(ClampBox(p.X, xMin, xMax), p.Y, ClampBox(p.Z, zMin, zMax));
    }

    private static float ClampBox(float v, float min, float max) => min > max ? (min + max) * 0.5f : Math.Clamp(v, min, max);

    /// <summary>Jumps to p (clamped) with no easing.</summary>
    public void SetPosition(Vector3 p)
    {
        targetPosition = position = GetClampedPosition(p);
        Transform.LocalPosition = p;
        velocity = Vector3.Zero;
    }

    /// <summary>Eases toward p (clamped), but never so far that focus leaves the view's margins.</summary>
    public void SetTargetPosition(Vector3 p, Vector3 focus)
    {
        var t = GetClampedPosition(p);
        if (MathF.Abs(t.X - focus.X) >= focusOffsetX)
            t.X = focus.X + MathF.CopySign(focusOffsetX, t.X - focus.X);
        if (MathF.Abs(t.Z - focus.Z) >= focusOffsetZ)
            t.Z = focus.Z + MathF.CopySign(focusOffsetZ, t.Z - focus.Z);
        targetPosition = t;
    }

    public void SetEnableClamp(bool value) => enableClamp = value;

    public void SetLocked(bool value) => isLocked = value;

    public void SetActive(bool value)
    {
        if (viewCamera != null)
            viewCamera.GameObject.SetActive(value);
    }

    public void SetBackgroundColor(Color color)
    {
        if (viewCamera != null)
            viewCamera.BackgroundColor = color;
    }

    public Vector2 WorldToScreenPoint(Vector3 worldPos)
    {
        var s = Lens.WorldToScreenPoint(worldPos);
        return new Vector2(s.X, s.Y);
    }

    public Ray ScreenPointToRay(Vector2 screen) => Lens.ScreenPointToRay(screen);

    protected override void Update()
    {
        base.Update();
        RefitWhenAspectChanged();
        if (isLocked)
            return;
        position = CameraSpring.SmoothDamp(position, targetPosition, ref velocity, SMOOTH_TIME, maxSpeed, Time.UnscaledDeltaTime);
        Transform.LocalPosition = position + ShakeOffset(Time.UnscaledDeltaTime);
    }

    /// <summary>A short shake of the view (world units, seconds of real time); a stronger one replaces a weaker.</summary>
    public void Shake(float amplitude, float duration)
    {
        if (shakeTime > 0f && shakeAmplitude * shakeTime / MathF.Max(shakeDuration, 1e-6f) > amplitude)
            return;
        shakeAmplitude = amplitude;
        shakeDuration = duration;
        shakeTime = duration;
    }

    // Two sines of unrelated rates, fading out: a jolt that needs no random numbers, so runs stay the same.
    private Vector3 ShakeOffset(float dt)
    {
        if (shakeTime <= 0f)
            return Vector3.Zero;
        shakeTime = MathF.Max(0f, shakeTime - dt);
        var k = shakeAmplitude * shakeTime / MathF.Max(shakeDuration, 1e-6f);
        var t = shakeDuration - shakeTime;
        return new Vector3(MathF.Sin(t * 97f), 0f, MathF.Cos(t * 71f)) * k;
    }
}

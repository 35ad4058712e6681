using System.Numerics;

namespace Sightline.Game.Play;

/// <summary>
/// Critically damped follow: eases toward a target without overshoot, with a speed limit, carrying its velocity
/// from frame to frame (the usual game-engine smooth-damp).
/// </summary>
public static class CameraSpring
{
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        var length = change.Length();
        if (length > maxChange && length > 0f)
            change *= maxChange / length;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * k;
        var result = target + (change + temp) * k;
        // Never run past the real target: stop on it instead.
        if (Vector3.Dot(originalTarget - current, result - originalTarget) > 0f)
        {
            result = originalTarget;
            velocity = Vector3.Zero;
        }
        return result;
    }
}

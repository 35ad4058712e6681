using System.Numerics;

namespace Sightline.Game.Play.Monkey;

/// <summary>What the monkey does with its finger.</summary>
public enum MonkeyGestureKind
{
    /// <summary>Press, and release on the next frame.</summary>
    Tap,

    /// <summary>Press and release between two frames, as a touchpad's tap.</summary>
    InstantTap,

    /// <summary>Two taps a few frames apart.</summary>
    DoubleTap,

    /// <summary>Press, hold for a while, release where it was.</summary>
    LongPress,

    /// <summary>Press, move across the screen over some frames, release at the end.</summary>
    Drag,
}

/// <summary>One gesture, its spot (screen pixels, y up) and what the monkey aimed at.</summary>
public readonly record struct MonkeyGesture(MonkeyGestureKind Kind, Vector2 At, Vector2 To, float HoldSeconds, string Target)
{
    public override string ToString() => Kind switch
    {
        MonkeyGestureKind.Drag => $"drag {At.X:0},{At.Y:0} -> {To.X:0},{To.Y:0} ({Target})",
        MonkeyGestureKind.LongPress => $"long press {At.X:0},{At.Y:0} for {HoldSeconds:0.0} s ({Target})",
        _ => $"{Kind.ToString().ToLowerInvariant()} {At.X:0},{At.Y:0} ({Target})",
    };
}

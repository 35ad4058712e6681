using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Scales a canvas authored for a reference resolution (the phone's portrait 1080 x 1920) to the window:
/// <see cref="MatchWidthOrHeight"/> 0 follows the width, 1 the height, values between blend the two logarithmically;
/// with <see cref="Expand"/> the whole reference rectangle fits inside the window whatever its shape (a landscape
/// window gets the portrait layout at the height it has, with room at the sides).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private float _match = 0.5f;

    /// <summary>Fit the reference rectangle inside the window instead of blending width and height.</summary>
    public bool Expand { get; set; }
    private Vector2 _reference = new(1080f, 1920f);

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Reference resolution must be positive on both axes.");
            _reference = value;
        }
    }

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (!(screenSize.X > 0f) || !(screenSize.Y > 0f))
            return 1f;
        if (Expand)
            return MathF.Min(screenSize.X / _reference.X, screenSize.Y / _reference.Y);
        var logW = MathF.Log2(screenSize.X / _reference.X);
        var logH = MathF.Log2(screenSize.Y / _reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }
}

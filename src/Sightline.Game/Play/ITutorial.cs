using System.Numerics;

namespace Sightline.Game.Play;

/// <summary>A running tutorial script, as level play drives it.</summary>
public interface ITutorial
{
    /// <summary>A touch at a screen point while the player drags.</summary>
    void Touch(Vector2 screenPosition);

    /// <summary>One frame of real (unscaled) time.</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>Ends the script and removes what it showed.</summary>
    void Unload();

    /// <summary>A ground point the step waits to be tapped at, which the camera keeps in view with the player.</summary>
    bool TryGetFocus(out Vector3 ground)
    {
        ground = default;
        return false;
    }
}

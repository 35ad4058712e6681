namespace Sightline.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Frame time times the time scale: stops while the game is paused.</summary>
    Normal,

    /// <summary>Unscaled frame time: runs on while the game is paused (menus, views).</summary>
    UnscaledTime,
}

using System.Numerics;
using Sightline.Engine.Input;

namespace Sightline.Game.Play.Autoplay;

/// <summary>
/// The bot's one finger: a tap is a press on one frame and a release on the next at the same spot, as a person's
/// quick touch. Everything goes through the engine's pointer input, so the game sees what a touch screen sends.
/// </summary>
public sealed class AutoplayFinger
{
    private bool _down;
    private Vector2 _position;

    /// <summary>A tap is under way: the release has not been sent yet.</summary>
    public bool IsBusy => _down;

    /// <summary>Presses at a screen point; the release follows on the next <see cref="Step"/>.</summary>
    public void Tap(Vector2 screenPosition)
    {
        if (_down)
            throw new InvalidOperationException("The finger is still down from the last tap; wait for its release.");
        _down = true;
        _position = screenPosition;
        PointerInput.Press(PointerInput.MouseId, screenPosition);
    }

    /// <summary>Called once a frame: lifts a finger that went down on an earlier frame.</summary>
    public void Step()
    {
        if (!_down)
            return;
        _down = false;
        PointerInput.Release(PointerInput.MouseId, _position);
    }
}

using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// Lets a widget's animator play a tween on a child. A widget that follows a world point moves its own rectangle
/// every frame, so its rise and fade live on a child ("Body") that the animator's events reach through this.
/// </summary>
public sealed class ChildTween : Behaviour
{
    public UITween? target;

    /// <summary>Animation event: plays the child's tween of that name.</summary>
    public void PlayChildTween(string clipName) => target?.PlayTween(clipName);
}

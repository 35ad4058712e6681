using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// Lets a widget's animator play a tween on a child. A widget that follows a world point moves its own rectangle
/// every frame, so its rise and fade live on a child ("Body") that the animator's entry event reaches through this.
/// </summary>
public sealed class ChildTween : Behaviour
{
    public UITween? target;

    /// <summary>The child's tween to play.</summary>
    public string clip = "";

    /// <summary>Animation event. PERF: it takes no argument, so the event call allocates nothing.</summary>
    public void PlayChildTween() => target?.PlayTween(clip);
}

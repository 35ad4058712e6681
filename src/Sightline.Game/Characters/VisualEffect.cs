using Sightline.Engine;
using Object = Sightline.Engine.Object;

namespace Sightline.Game.Characters;

/// <summary>
/// A small attachable look with a begin and an end (booster glows, the invincibility shell). After the end the
/// object waits <see cref="endTime"/> seconds for its fade-out, then removes itself.
/// </summary>
public abstract class VisualEffect : Behaviour
{
    public float endTime = 1f;

    public virtual void Begin()
    {
    }

    public virtual void End()
    {
        if (endTime > 0f)
            Object.Destroy(GameObject, endTime);
    }
}

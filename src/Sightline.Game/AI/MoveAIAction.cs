using Sightline.Geometry;

namespace Sightline.Game.AI;

/// <summary>Walks to where the last noise came from.</summary>
public sealed class MoveAIAction : AIAction
{
    public Vec2 targetPos;

    public override void Update(float dt)
    {
        base.Update(dt);
        // A move to the point it already walks to is ignored by the walker, so this may run every frame.
        if (enemy != null)
            enemy.Move(enemy.GetAlertPosition());
    }
}

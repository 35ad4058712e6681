namespace Sightline.Game.AI;

/// <summary>Closes in on the seen player until it is within shooting reach, then keeps turning toward it.</summary>
public sealed class ChaseAIAction : AIAction
{
    public override void Begin()
    {
        base.Begin();
        enemy?.StopMove();
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        var e = enemy;
        if (e == null)
            return;
        e.EnablePlayerAlert();
        if (e.GetPlayerTargetDistance() < e.shootRange * e.shootRangeScale)
            e.RotateTowardPlayer();
        else
            e.MoveTowardPlayer();
    }

    public override void End()
    {
        base.End();
        if (enemy != null)
            enemy.hasTargetDirection = false;
    }
}

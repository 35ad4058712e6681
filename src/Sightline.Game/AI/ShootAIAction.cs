namespace Sightline.Game.AI;

/// <summary>Stands and fires at the seen player, turning to follow it.</summary>
public sealed class ShootAIAction : AIAction
{
    public override void Begin()
    {
        base.Begin();
        enemy?.StopMove();
        enemy?.DisableTargetDirection();
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        var e = enemy;
        if (e == null)
            return;
        e.EnablePlayerAlert();
        e.ShootPlayer();
        e.RotateTowardPlayer();
    }
}

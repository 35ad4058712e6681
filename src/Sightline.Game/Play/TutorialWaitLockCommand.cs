using System.Numerics;
using Sightline.Game.Characters.Roles;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Play;

/// <summary>
/// Waits until the player taps an enemy to lock onto it; the hand follows the enemy. Once locked, the player
/// walks up to it, as a locked walk does (the tutorial keeps the steering off, so it sends the walk itself).
/// </summary>
public sealed class TutorialWaitLockCommand : TutorialWaitCommand
{
    public readonly Enemy enemy;

    public TutorialWaitLockCommand(Tutorial tutorial, Enemy enemy) : base(tutorial)
        => this.enemy = enemy ?? throw new ArgumentNullException(nameof(enemy));

    private Vector2 EnemyScreenPoint() => tutorial.GroundToScreenPoint(enemy.GetPosition3D());

    /// <summary>The hint shown with the hand.</summary>
    public const string HINT = "TUTORIAL_LOCK";

    public override void Begin()
    {
        base.Begin();
        tutorial.ShowHand(EnemyScreenPoint(), HINT);
    }

    public override void End()
    {
        base.End();
        tutorial.HideHand();
    }

    public override bool Update(float dt)
    {
        tutorial.SetHandPosition(EnemyScreenPoint());
        if (enemy.IsDead())
            return true;
        if (tutorial.game.lockEnemy != enemy)
            return false;
        ScreenSounds.Select();
        tutorial.game.WalkPlayerTo(enemy.GetPosition());
        return true;
    }
}

namespace Sightline.Game.Play.Autoplay;

/// <summary>
/// Plays as someone who has not learnt the game yet: walks the shortest way to the nearest enemy, then the next,
/// never stops to wait, never keeps out of a view cone, ignores pickups and health, and leaves it to the hero to
/// shoot. Once every enemy is down the game walks the hero to the exit by itself.
/// </summary>
public sealed class NaiveSteering : BotSteering
{
    // A walk under way is renewed this often, since the enemy it heads for moves.
    private const float RENEW_TIME = 2.5f;

    private float _sinceOrder = RENEW_TIME;

    public override bool TryChoose(Game game, float dt, out AutoplayOrder order)
    {
        order = default;
        _sinceOrder += dt;
        var player = game.player;
        if (player == null || player.IsDead() || game.pathFinder == null)
            return false;
        if (player.HasTarget() && _sinceOrder < RENEW_TIME)
            return false;
        var from = player.GetPosition();
        if (Nearest(game, from) is not { } enemy)
            return false;
        var goal = enemy.GetPosition();
        FindPath(game.pathFinder, from, goal);
        if (!TryAlongPath(game, from, out var screen) && !TryCellCentre(game, from, goal, out screen))
            return false;
        _sinceOrder = 0f;
        order = new AutoplayOrder(screen, false);
        return true;
    }
}

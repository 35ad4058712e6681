using System.Numerics;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Characters.Roles;
using Sightline.Geometry;
using Sightline.Geometry.Navigation;

namespace Sightline.Game.Play.Autoplay;

/// <summary>
/// Picks where to touch during play, as a player would: the nearest enemy (by the way there, not through walls)
/// is tapped when it is on the screen, which locks the hero onto it; otherwise the ground along the way to it is
/// tapped as far ahead as the screen shows. The hero aims and fires by itself.
/// </summary>
public sealed class AutoplaySteering
{
    // Touches keep clear of the screen's edges, where the HUD's buttons sit.
    private const float SIDE_MARGIN = 0.06f;
    private const float TOP_MARGIN = 0.14f;
    private const float BOTTOM_MARGIN = 0.16f;

    private readonly List<Vec2> _path = new();
    private PathFinderData? _data;
    private PathFinder? _dataOwner;

    /// <summary>A screen point to tap now, or false while the hero is busy with the last order.</summary>
    public bool TryChoose(Game game, out Vector2 screen)
    {
        screen = default;
        var player = game.player;
        if (player == null || player.IsDead() || game.pathFinder == null)
            return false;
        var locked = game.lockEnemy;
        if (locked != null && !locked.IsDead() && player.HasTarget())
            return false;

        var enemy = Nearest(game, player.GetPosition());
        if (enemy == null)
            return false;
        var onScreen = game.WorldToScreenPoint(Ground(enemy.GetPosition()));
        if (IsTouchable(onScreen))
        {
            screen = onScreen;
            return true;
        }
        // Off screen: walk toward it along the way there, to the farthest point the screen shows.
        FindPath(game.pathFinder, player.GetPosition(), enemy.GetPosition());
        for (var i = 0; i < _path.Count; i++)
        {
            var s = game.WorldToScreenPoint(Ground(_path[i]));
            if (IsTouchable(s) && game.SelectTargetPoint(Ground(_path[i]), out _))
            {
                screen = s;
                return true;
            }
        }
        return false;
    }

    private Enemy? Nearest(Game game, Vec2 from)
    {
        Enemy? best = null;
        var bestLength = float.MaxValue;
        foreach (var enemy in game.enemies)
        {
            if (enemy == null || enemy.IsDead() || !enemy.GameObject.ActiveInHierarchy)
                continue;
            FindPath(game.pathFinder!, from, enemy.GetPosition());
            var length = _path.Count == 0 ? Vec2.Distance(from, enemy.GetPosition()) * 4f : PathLength(from);
            if (length < bestLength)
            {
                bestLength = length;
                best = enemy;
            }
        }
        return best;
    }

    private float PathLength(Vec2 from)
    {
        var length = 0f;
        var at = from;
        for (var i = _path.Count - 1; i >= 0; i--)
        {
            length += Vec2.Distance(at, _path[i]);
            at = _path[i];
        }
        return length;
    }

    private void FindPath(PathFinder finder, Vec2 from, Vec2 to)
    {
        if (_dataOwner != finder)
        {
            _data = new PathFinderData(finder.GetPoints(), finder.GetSourceIndex(), finder.GetTargetIndex());
            _dataOwner = finder;
        }
        finder.FindPath(_path, from, to, _data!);
    }

    private static Vector3 Ground(Vec2 p) => new(p.x, 0f, p.y);

    private static bool IsTouchable(Vector2 s)
    {
        float w = Camera.ScreenWidth, h = Camera.ScreenHeight;
        if (s.X < w * SIDE_MARGIN || s.X > w * (1f - SIDE_MARGIN) || s.Y < h * BOTTOM_MARGIN || s.Y > h * (1f - TOP_MARGIN))
            return false;
        // A widget there would take the touch instead of the ground.
        return !UIRaycaster.Raycast(s, out _);
    }
}

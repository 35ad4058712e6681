using Sightline.Game.Characters.Roles;
using Sightline.Geometry;

namespace Sightline.Game.Play.Autoplay;

/// <summary>
/// The skilled bot's picture of where it would be seen: every free cell whose centre lies in a living enemy's
/// view cone as drawn on the screen, or right beside an enemy (seen), or a little past the end of a cone
/// (risky: the cone turns, the enemy steps), and the cheapest way over the cells that keeps out of them, cell to
/// cell (diagonals only between two free sides). The enemy the hero is after gets no risky margin: the hero
/// means to stop at the very end of its cone and shoot from there.
/// </summary>
public sealed class StealthMap
{
    // A cell this far past the end of a cone still counts as seen: the cone turns and the enemy steps.
    private const float RANGE_MARGIN = 1f;
    // Right beside an enemy the hero is heard or walked into, cone or not.
    private const float NEAR = 1.5f;
    // What a seen or risky cell costs on top of its length: a way round of up to this many cells is worth it.
    private const float SEEN_COST = 25f;
    private const float RISKY_COST = 6f;

    private bool[] _seen = Array.Empty<bool>();
    private bool[] _risky = Array.Empty<bool>();
    private bool[] _blocked = Array.Empty<bool>();
    private int _width, _height;
    private readonly PriorityQueue<int, float> _open = new();
    private float[] _cost = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();

    public int Width => _width;
    public int Height => _height;

    /// <summary>Looks at every living enemy's cone anew; <paramref name="target"/> is the one the hero is after.</summary>
    public void Survey(Game game, Enemy? target)
    {
        _width = game.width;
        _height = game.height;
        int n = _width * _height;
        if (_seen.Length != n)
        {
            _seen = new bool[n];
            _risky = new bool[n];
            _blocked = new bool[n];
            _cost = new float[n];
            _from = new int[n];
        }
        for (int row = 0; row < _height; row++)
        {
            for (int col = 0; col < _width; col++)
            {
                int i = col + row * _width;
                _blocked[i] = game.IsBlocked(col, row);
                _seen[i] = _risky[i] = false;
                if (!_blocked[i])
                    Watch(game, target, new Vec2(col + 0.5f, row + 0.5f), out _seen[i], out _risky[i]);
            }
        }
    }

    private static void Watch(Game game, Enemy? target, Vec2 p, out bool seen, out bool risky)
    {
        seen = risky = false;
        foreach (Enemy enemy in game.enemies)
        {
            if (enemy == null || enemy.IsDead() || enemy.fieldOfView == null)
                continue;
            Vec2 d = p - enemy.GetPosition();
            float distance = d.Magnitude;
            if (distance < NEAR)
            {
                seen = true;
                return;
            }
            float range = enemy.GetViewRange();
            float margin = enemy == target ? 0f : RANGE_MARGIN;
            if (distance > range + margin)
                continue;
            if (enemy.fieldOfView.IsInView(MathUtils.GetNormalizeAngle(d), MathF.Min(distance, range)))
            {
                if (distance <= range)
                {
                    seen = true;
                    return;
                }
                risky = true;
            }
        }
    }

    public bool Inside(int col, int row) => col >= 0 && row >= 0 && col < _width && row < _height;

    public bool IsSeen(Vec2 p)
    {
        int col = (int)MathF.Floor(p.x), row = (int)MathF.Floor(p.y);
        return Inside(col, row) && _seen[col + row * _width];
    }

    /// <summary>Seen, or a little past the end of a cone.</summary>
    public bool IsWatched(Vec2 p)
    {
        int col = (int)MathF.Floor(p.x), row = (int)MathF.Floor(p.y);
        return Inside(col, row) && (_seen[col + row * _width] || _risky[col + row * _width]);
    }

    /// <summary>
    /// Whether the straight walk from a to b keeps to the way: it crosses no watched cell that the first
    /// <paramref name="count"/> cells of <paramref name="route"/> don't cross themselves.
    /// </summary>
    public bool IsHiddenWalk(Vec2 a, Vec2 b, List<Vec2> route, int count)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(Vec2.Distance(a, b) / 0.25f));
        for (int k = 1; k <= steps; k++)
        {
            Vec2 p = a + (b - a) * (k / (float)steps);
            if (IsWatched(p) && !OnRoute(p, route, count))
                return false;
        }
        return true;
    }

    private static bool OnRoute(Vec2 p, List<Vec2> route, int count)
    {
        int col = (int)MathF.Floor(p.x), row = (int)MathF.Floor(p.y);
        for (int i = 0; i < count && i < route.Count; i++)
        {
            if ((int)route[i].x == col && (int)route[i].y == row)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Cell centres from the one after <paramref name="from"/>'s cell to <paramref name="to"/>'s cell, by the
    /// cheapest way where a seen cell costs as much as a long detour; empty when there is none.
    /// </summary>
    public List<Vec2> Route(Vec2 from, Vec2 to)
    {
        int goal = CellOf(to);
        return goal < 0 || !Spread(from) ? new List<Vec2>() : PathTo(goal);
    }

    /// <summary>
    /// A spot to shoot <paramref name="target"/> from: a free cell within <paramref name="range"/> of it (and no
    /// nearer than <paramref name="nearest"/>) with nothing blocking the line, in no cone, the cheapest to walk
    /// to; false when there is none.
    /// </summary>
    public bool TryFiringSpot(Vec2 from, Vec2 target, float range, out List<Vec2> route, float nearest = NEAR)
    {
        route = new List<Vec2>();
        if (!Spread(from))
            return false;
        int best = -1;
        float bestCost = float.MaxValue;
        int tc = (int)MathF.Floor(target.x), tr = (int)MathF.Floor(target.y), reach = (int)MathF.Ceiling(range);
        for (int row = tr - reach; row <= tr + reach; row++)
        {
            for (int col = tc - reach; col <= tc + reach; col++)
            {
                if (!Inside(col, row))
                    continue;
                int i = col + row * _width;
                if (_blocked[i] || _seen[i] || _risky[i] || _cost[i] == float.MaxValue)
                    continue;
                var centre = new Vec2(col + 0.5f, row + 0.5f);
                float d = Vec2.Distance(centre, target);
                if (d > range || d < nearest || !IsClearLine(centre, target))
                    continue;
                // Farther off is safer: a little of the walk is worth each step of distance kept.
                float cost = _cost[i] - d * 0.5f;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = i;
                }
            }
        }
        if (best < 0)
            return false;
        route = PathTo(best);
        return true;
    }

    /// <summary>Whether no blocked cell lies on the straight line between two points.</summary>
    public bool IsClearLine(Vec2 a, Vec2 b)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(Vec2.Distance(a, b) / 0.2f));
        for (int k = 1; k < steps; k++)
        {
            Vec2 p = a + (b - a) * (k / (float)steps);
            int col = (int)MathF.Floor(p.x), row = (int)MathF.Floor(p.y);
            if (!Inside(col, row) || _blocked[col + row * _width])
                return false;
        }
        return true;
    }

    // The cheapest way from one cell to every other (a seen cell costs as much as a long way round).
    private int _start = -1;

    private bool Spread(Vec2 from)
    {
        int start = CellOf(from);
        _start = start;
        if (start < 0)
            return false;
        Array.Fill(_cost, float.MaxValue);
        Array.Fill(_from, -1);
        _open.Clear();
        _cost[start] = 0f;
        _open.Enqueue(start, 0f);
        while (_open.TryDequeue(out int cell, out float priority))
        {
            if (priority > _cost[cell] + 1e-3f)
                continue;
            int col = cell % _width, row = cell / _width;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0)
                        continue;
                    int nc = col + dx, nr = row + dy;
                    if (!Inside(nc, nr) || _blocked[nc + nr * _width])
                        continue;
                    // Corner to corner only where both sides are open: the body doesn't fit past a corner.
                    if (dx != 0 && dy != 0 && (_blocked[nc + row * _width] || _blocked[col + nr * _width]))
                        continue;
                    int next = nc + nr * _width;
                    float step = dx != 0 && dy != 0 ? 1.4142f : 1f;
                    float cost = _cost[cell] + step + (_seen[next] ? SEEN_COST : _risky[next] ? RISKY_COST : 0f);
                    if (cost >= _cost[next])
                        continue;
                    _cost[next] = cost;
                    _from[next] = cell;
                    _open.Enqueue(next, cost);
                }
            }
        }
        return true;
    }

    private List<Vec2> PathTo(int goal)
    {
        var route = new List<Vec2>();
        if (goal != _start && _from[goal] < 0)
            return route;
        for (int cell = goal; cell != _start; cell = _from[cell])
            route.Add(new Vec2(cell % _width + 0.5f, cell / _width + 0.5f));
        route.Reverse();
        return route;
    }

    private int CellOf(Vec2 p)
    {
        int col = (int)MathF.Floor(p.x), row = (int)MathF.Floor(p.y);
        return Inside(col, row) && !_blocked[col + row * _width] ? col + row * _width : -1;
    }
}

using Sightline.Geometry;
using Sightline.Geometry.Navigation;
using Sightline.LevelBuilder.Source;

namespace Sightline.LevelBuilder.Build;

/// <summary>
/// What a level must offer before it is written: every floor cell can be walked to from the player's start (one
/// cell to a side, never corner to corner), and the walking body finds a way to every enemy, every pickup and
/// the exit elevator (these are named first, as the clearer fault). A fault is a <see cref="LevelSourceException"/> at the map cell or placement concerned.
/// </summary>
public static class LevelChecks
{
    public static void Check(LevelSource source, PathFinder pathFinder, int[] blockedCells)
    {
        var data = new PathFinderData(pathFinder.GetPoints(), pathFinder.GetSourceIndex(), pathFinder.GetTargetIndex());
        var path = new List<Vec2>();
        Vec2 start = source.Player.Position;
        foreach (var (placement, what) in Targets(source))
        {
            if (Vec2.Distance(placement.Position, start) < 1e-4f)
                continue;
            pathFinder.FindPath(path, start, placement.Position, data);
            if (path.Count == 0)
                throw new LevelSourceException(source.File, placement.At.Line, placement.At.Column,
                    $"{what} at {Fmt(placement.Position)} cannot be reached from the player's start");
        }
        CheckFloor(source, blockedCells);
    }

    private static IEnumerable<(Placement, string)> Targets(LevelSource source)
    {
        foreach (Placement e in source.Enemies)
            yield return (e, $"the enemy \"{e.Kind}\"");
        foreach (Placement p in source.Pickups)
            yield return (p, $"the pickup \"{p.Kind}\"");
        yield return (source.Exit, "the exit elevator");
    }

    // A flood from the player's cell over free cells, four neighbours each; the first floor cell it misses (top
    // line of the map first, as the source reads) is the fault.
    private static void CheckFloor(LevelSource source, int[] blockedCells)
    {
        int w = source.Width, h = source.Height;
        var blocked = new bool[w * h];
        foreach (int cell in blockedCells)
            blocked[cell] = true;
        var reached = new bool[w * h];
        var queue = new Queue<int>();
        int first = (int)source.Player.Position.x + (int)source.Player.Position.y * w;
        reached[first] = true;
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            int cell = queue.Dequeue();
            int x = cell % w, y = cell / w;
            foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
            {
                if (nx < 0 || ny < 0 || nx >= w || ny >= h)
                    continue;
                int next = nx + ny * w;
                if (blocked[next] || reached[next])
                    continue;
                reached[next] = true;
                queue.Enqueue(next);
            }
        }
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = 0; x < w; x++)
            {
                if (!blocked[x + y * w] && !reached[x + y * w])
                    throw new LevelSourceException(source.File, source.MapLine + (h - 1 - y), x + 1,
                        $"the floor cell (column {x}, row {y}) cannot be reached from the player's start");
            }
        }
    }

    private static string Fmt(Vec2 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.x}, {p.y})");
}

using Sightline.Geometry;
using Sightline.Geometry.Navigation;

namespace Sightline.Benchmarks.Geometry;

/// <summary>
/// A fingerprint of the path finder's answers on a level: FNV-1a over the bits of every point of every path for a
/// fixed set of queries (half between free cell centres, half between any points of the level, walls included, so
/// stepping out of walls and snapping to corners are in it too). A change that keeps the hash keeps every answer to
/// the bit; one that moves it changed some path, which the exactness tests then judge.
/// </summary>
public static class PathResultHash
{
    public const int QUERIES = 10_000;

    public static ulong Of(ShippedLevel level, int seed = 7)
    {
        var pathFinder = level.Data.PathFinder;
        var data = new PathFinderData(pathFinder.GetPoints(), pathFinder.GetSourceIndex(), pathFinder.GetTargetIndex());
        var rng = new Random(seed);
        var cells = new ShippedLevel(level.Name, QUERIES / 2, seed).Pairs;
        var path = new List<Vec2>();
        ulong hash = 14695981039346656037UL;
        for (int i = 0; i < QUERIES; i++)
        {
            var (from, to) = i % 2 == 0 ? cells[i / 2] : (Anywhere(level, rng), Anywhere(level, rng));
            pathFinder.FindPath(path, from, to, data);
            hash = Mix(hash, (uint)path.Count);
            foreach (var p in path)
                hash = Mix(Mix(hash, (uint)BitConverter.SingleToInt32Bits(p.x)), (uint)BitConverter.SingleToInt32Bits(p.y));
        }
        return hash;
    }

    private static Vec2 Anywhere(ShippedLevel level, Random rng) => new(rng.NextSingle() * level.Width, rng.NextSingle() * level.Height);

    private static ulong Mix(ulong hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (value >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}

using Sightline.Geometry;
using Sightline.Geometry.Serialization;

namespace Sightline.Benchmarks.Geometry;

/// <summary>A shipped level's data file with its collision grid and a fixed set of query pairs.</summary>
public sealed class ShippedLevel
{
    public string Name { get; }
    public LevelNavigationData Data { get; }
    public int Width { get; }
    public int Height { get; }
    public bool[] Blocked { get; }
    public (Vec2 from, Vec2 to)[] Pairs { get; }

    public ShippedLevel(string name, int pairCount, int seed)
    {
        Name = name;
        string path = Path.Combine(Repo.Assets(), "Levels", name + ".bytes");
        Data = LevelNavigationData.Read(name, File.ReadAllBytes(path));
        Width = (int)Data.PathFinder.Width;
        Height = (int)Data.PathFinder.Height;
        Blocked = new bool[Width * Height];
        foreach (int cell in Data.BlockedCells)
            Blocked[cell] = true;
        // Cell centres of free cells: both searches start and end on the same points.
        var free = Enumerable.Range(0, Width * Height).Where(c => !Blocked[c]).ToArray();
        var rng = new Random(seed);
        Pairs = new (Vec2, Vec2)[pairCount];
        for (int i = 0; i < pairCount; i++)
            Pairs[i] = (Centre(free[rng.Next(free.Length)]), Centre(free[rng.Next(free.Length)]));
    }

    private Vec2 Centre(int cell) => new(cell % Width + 0.5f, cell / Width + 0.5f);
}

namespace Sightline.Geometry;

/// <summary>A wall segment as two vertex indices, from <see cref="x"/> to <see cref="y"/>.</summary>
public readonly struct IndexPair : IEquatable<IndexPair>
{
    public readonly int x;
    public readonly int y;

    public IndexPair(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public bool Equals(IndexPair other) => x == other.x && y == other.y;
    public override bool Equals(object? obj) => obj is IndexPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
}

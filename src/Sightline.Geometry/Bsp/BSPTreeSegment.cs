namespace Sightline.Geometry.Bsp;

/// <summary>A piece [s, t] of wall segment <see cref="index"/>, parameters along its p0 to p1.</summary>
public readonly struct BSPTreeSegment
{
    public readonly int index;
    public readonly float s;
    public readonly float t;

    public BSPTreeSegment(int index, float s, float t)
    {
        this.index = index;
        this.s = s;
        this.t = t;
    }

    public override string ToString() => $"({index}, {s}, {t})";
}

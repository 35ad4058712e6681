namespace Sightline.Geometry.Navigation;

/// <summary>An outgoing edge of the walking graph: the vertex it leads to and its length.</summary>
public readonly struct PathEdge
{
    public readonly int vertex;
    public readonly float cost;

    public PathEdge(int vertex, float cost)
    {
        this.vertex = vertex;
        this.cost = cost;
    }
}

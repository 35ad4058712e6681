namespace Sightline.Geometry.Visibility;

/// <summary>Orders arcs by their start angle.</summary>
public sealed class VisibleArcComparer : IComparer<VisibleArc>
{
    public int Compare(VisibleArc a, VisibleArc b) => a.angleRange.x.CompareTo(b.angleRange.x);
}

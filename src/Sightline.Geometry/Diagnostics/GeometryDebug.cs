namespace Sightline.Geometry.Diagnostics;

/// <summary>The optional debug sink; nothing is drawn or logged while it is null.</summary>
public static class GeometryDebug
{
    public static IGeometryDebugSink? Sink { get; set; }
}

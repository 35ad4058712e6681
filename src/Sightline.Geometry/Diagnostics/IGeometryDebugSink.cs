namespace Sightline.Geometry.Diagnostics;

/// <summary>Where the geometry's debug drawing and dumps go; the game plugs its own in, tools leave it empty.</summary>
public interface IGeometryDebugSink
{
    /// <summary>A line on the ground plane, shown for <paramref name="duration"/> seconds.</summary>
    void DrawLine(Vec2 from, Vec2 to, float duration);

    /// <summary>A point on the ground plane of the given size, shown for <paramref name="duration"/> seconds.</summary>
    void DrawPoint(Vec2 at, float size, float duration);

    void Log(string line);
}

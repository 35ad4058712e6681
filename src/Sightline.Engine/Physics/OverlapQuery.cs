/*
 * Finds colliders in two stages: the simulation's box query offers candidate fixtures, and a
 * callback tests each one exactly. Point and Circle check their input, store the probe in fields
 * and pass a callback and a bounding box to Run, which updates the world before querying. The
 * callbacks read those shared fields, so an instance can serve only one query at a time.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using SimTransform = nkast.Aether.Physics2D.Common.Transform;
using Vector3 = System.Numerics.Vector3;

namespace Sightline.Engine.Physics;

// Colliders that contain a ground point or touch a disc, each once, into the caller's buffer.
internal sealed class OverlapQuery
{
    private readonly PhysicsWorld _world;
    private readonly QueryReportFixtureDelegate _reportPoint;
    private readonly QueryReportFixtureDelegate _reportCircle;
    private readonly CircleShape _probe = new(1f, 1f);
    private SimTransform _probeTransform;
    private Collider[] _buffer = Array.Empty<Collider>();
    private int _count;
    private int _mask;
    private AVec2 _point;

    public OverlapQuery(PhysicsWorld world)
    {
        _world = world;
        // PERF: callbacks and the probe shape are made once; a query allocates nothing.
        _reportPoint = ReportPoint;
        _reportCircle = ReportCircle;
    }

    public int Point(Vector3 point, int layerMask, Collider[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Z))
            return 0;
        _point = GroundPlane.ToSim(point);
        var box = new AABB(_point - new AVec2(1e-4f), _point + new AVec2(1e-4f));
        return Run(_reportPoint, box, layerMask, buffer);
    }

    public int Circle(Vector3 center, float radius, int layerMask, Collider[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // NaN fails this comparison and is caught by the finite check below, which returns 0.
        if (radius <= 0f)
            return Point(center, layerMask, buffer);
        if (buffer.Length == 0 || !float.IsFinite(center.X) || !float.IsFinite(center.Z) || !float.IsFinite(radius))
            return 0;
        _point = GroundPlane.ToSim(center);
        _probe.Radius = radius;
        _probeTransform = new SimTransform(_point, 0f);
        var box = new AABB(_point - new AVec2(radius), _point + new AVec2(radius));
        return Run(_reportCircle, box, layerMask, buffer);
    }

    private int Run(QueryReportFixtureDelegate report, AABB box, int layerMask, Collider[] buffer)
    {
        // Must come before the query, since it can build or move fixtures. With auto sync off,
        // changed colliders are still built but moved transforms are not followed.
        if (Physics.AutoSyncTransforms)
            _world.SyncTransforms(everything: false);
        else
            _world.EnsureBuilt();
        _buffer = buffer;
        _count = 0;
        _mask = layerMask;
        try
        {
            _world.Sim.QueryAABB(report, ref box);
            return _count;
        }
        finally
        {
            // Runs even if the query throws, so the caller's array is not kept alive from here.
            _buffer = Array.Empty<Collider>();
        }
    }

    /// <summary>
    /// A miss returns true, so the search goes on to the next fixture.
    /// </summary>
    private bool ReportPoint(Fixture fixture) => !fixture.TestPoint(ref _point) || Take(fixture);

    private bool ReportCircle(Fixture fixture)
    {
        var xf = PhysicsWorld.TransformOf(fixture);
        return !ShapeOverlap.Test(_probe, _probeTransform, fixture.Shape, xf) || Take(fixture);
    }

    // False stops the query: the buffer is full.
    private bool Take(Fixture fixture)
    {
        var c = fixture.Tag as Collider;
        if (!PhysicsWorld.Accepts(c, _mask))
            return true;
        // A collider with several fixtures can arrive here once for each of them.
        for (var i = 0; i < _count; i++)
        {
            if (_buffer[i] == c)
                return true;
        }
        // With a buffer of 2, the second collider raises the count to 2 and ends the search. Empty
        // buffers were turned away earlier, so the first write fits.
        _buffer[_count++] = c!;
        return _count < _buffer.Length;
    }
}

/*
 * Casts rays in the ground plane and reports hits per collider instead of per fixture. Both casts
 * go through Prepare, which rejects unusable input, brings the world up to date and sets the
 * length, mask and height that the callbacks read. The simulation then calls ReportAll or
 * ReportFirst for the fixtures it meets, and the returned number steers the rest of the cast. The
 * query's state lives in fields, so one instance can run only one cast at a time.
 */
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Sightline.Engine.Physics;

// One ray through the simulation into the caller's buffer: the nearest hit per collider (a concave wall is several
// pieces but one collider), the nearest hits kept when there are more than fit, sorted by distance.
internal sealed class RayQuery
{
    private readonly PhysicsWorld _world;
    private readonly RayCastReportFixtureDelegate _reportAll;
    private readonly RayCastReportFixtureDelegate _reportFirst;
    private RaycastHit[] _buffer = Array.Empty<RaycastHit>();
    private int _count;
    private int _mask;
    private float _length;
    private float _height;
    private RaycastHit _best;
    private bool _found;

    public RayQuery(PhysicsWorld world)
    {
        _world = world;
        // PERF: the callbacks are made once; a query allocates nothing.
        _reportAll = ReportAll;
        _reportFirst = ReportFirst;
    }

    public int CastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RaycastHit[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // An empty buffer returns before Prepare, so the world is not synced for it.
        if (buffer.Length == 0 || !Prepare(origin, direction, maxDistance, layerMask, out var from, out var to))
            return 0;
        _buffer = buffer;
        _count = 0;
        // The finally drops the reference to the caller's array even if the cast throws.
        try
        {
            _world.Sim.RayCast(_reportAll, from, to);
            SortByDistance(buffer, _count);
            return _count;
        }
        finally
        {
            _buffer = Array.Empty<RaycastHit>();
        }
    }

    public bool CastFirst(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(origin, direction, maxDistance, layerMask, out var from, out var to))
            return false;
        _found = false;
        _best = default;
        _world.Sim.RayCast(_reportFirst, from, to);
        hit = _best;
        // Cleared so that this long-lived object does not keep the hit collider alive.
        _best = default;
        return _found;
    }

    private bool Prepare(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out AVec2 from, out AVec2 to)
    {
        from = to = default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Z) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        var dir = new AVec2(direction.X, direction.Z);
        var len = dir.Length();
        // Written as a negation so that NaN fails too. A vertical direction such as (0, -1, 0) has
        // no ground length and hits nothing.
        if (!(len > 1e-12f) || !float.IsFinite(len))
            return false;
        if (Physics.AutoSyncTransforms)
            _world.SyncTransforms(everything: false);
        else
            _world.EnsureBuilt();
        // An infinite maxDistance passes the check above and is cut here. MakeHit multiplies
        // fractions by this same length to get distances.
        _length = MathF.Min(maxDistance, Physics.MaxRayDistance);
        _mask = layerMask;
        _height = origin.Y;
        from = new AVec2(origin.X, origin.Z);
        // Direction (3, y, 4) has ground length 5, so a cast of length 10 ends at from + (6, 8).
        to = from + dir * (_length / len);
        return true;
    }

    private RaycastHit MakeHit(Collider c, in AVec2 point, in AVec2 normal, float fraction) => new()
    {
        Point = GroundPlane.ToWorld(point, _height),
        Normal = GroundPlane.ToWorld(normal, 0f),
        Distance = fraction * _length,
        Collider = c,
    };

    private float ReportAll(Fixture fixture, AVec2 point, AVec2 normal, float fraction)
    {
        var c = fixture.Tag as Collider;
        // Returning -1 makes the simulation skip this fixture and leave the ray's length
        // unchanged.
        if (!PhysicsWorld.Accepts(c, _mask))
            return -1f;
        var hit = MakeHit(c!, point, normal, fraction);
        var farthest = -1;
        for (var i = 0; i < _count; i++)
        {
            // A collider holds at most one entry, so another piece of it can only improve that
            // entry, and the scan may stop here.
            if (_buffer[i].Collider == c)
            {
                if (Before(hit, _buffer[i]))
                    _buffer[i] = hit;
                return 1f;
            }
            if (farthest < 0 || Before(_buffer[farthest], _buffer[i]))
                farthest = i;
        }
        // With a full buffer of two holding distances 3 and 7, a hit at 5 replaces the 7 and a hit
        // at 9 is dropped.
        if (_count < _buffer.Length)
            _buffer[_count++] = hit;
        else if (Before(hit, _buffer[farthest]))
            _buffer[farthest] = hit;
        // 1 keeps the ray at full length, since farther colliders may still belong in the buffer.
        return 1f;
    }

    private float ReportFirst(Fixture fixture, AVec2 point, AVec2 normal, float fraction)
    {
        var c = fixture.Tag as Collider;
        if (!PhysicsWorld.Accepts(c, _mask))
            return -1f;
        var hit = MakeHit(c!, point, normal, fraction);
        if (!_found || Before(hit, _best))
        {
            _best = hit;
            _found = true;
        }
        return fraction; // nothing farther can win
    }

    // Nearer first; equal distances by creation order, so that results never depend on the tree's order.
    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.InstanceId < b.Collider.InstanceId);

    /// <summary>
    /// Orders only the first count entries; what the caller's array holds beyond them stays
    /// untouched.
    /// </summary>
    private static void SortByDistance(RaycastHit[] hits, int count)
    {
        // PERF: insertion sort in place; ray hit lists are short and this allocates nothing.
        for (var i = 1; i < count; i++)
        {
            var item = hits[i];
            var j = i - 1;
            while (j >= 0 && Before(item, hits[j]))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = item;
        }
    }
}

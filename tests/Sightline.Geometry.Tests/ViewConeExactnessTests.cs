using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Sightline.Geometry.Tests.Oracles;
using Sightline.Geometry.Visibility;
using Xunit.Abstractions;
using static Sightline.Geometry.Tests.Oracles.Exactness;

namespace Sightline.Geometry.Tests;

/// <summary>
/// The view cone's answer (is this direction and distance in view?) against brute-force ray casting, for every
/// cone width the shipped characters use, from viewers in the open, on wall lines and hugging walls.
/// </summary>
public sealed class ViewConeExactnessTests(ITestOutputHelper output)
{
    /// <summary>The view cone widths of the shipped characters, and the full circle.</summary>
    public static float[] ConeWidths()
    {
        string file = Path.Combine(LevelFixture.RepoRoot(), "assets", "Data", "characters.ini");
        return Regex.Matches(File.ReadAllText(file), @"^\s*fovAngle\s*=\s*([0-9.]+)", RegexOptions.Multiline)
            .Select(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))
            .Append(360f).Distinct().OrderBy(w => w).ToArray();
    }

    [Fact]
    public void TheShippedConesAreAllTested()
    {
        // The shipped characters look through cones narrower than a half circle and wider than a right angle.
        float[] widths = ConeWidths();
        Assert.Contains(widths, w => w < 90f);
        Assert.Contains(widths, w => w > 90f && w < 180f);
    }

    [Fact]
    public void AViewerOnAWallsLineBeyondItsEndSeesTheOpenFloorBesideIt()
    {
        // On level 8, (9.93127, 7) lies on the line of the wall (9, 7)-(7, 7), which it sees edge-on along 180
        // degrees: an arc of no width there sits inside the arc of the wall (9, 7)-(9, 5) and used to send the
        // view test's search the wrong way.
        LevelFixture fx = Load("file:level_08.bytes");
        var origin = new Vec2(9.93127f, 7f);
        var arcs = new List<VisibleArc>();
        fx.Checker.GetVisibility(origin, arcs);
        Assert.All(arcs, a => Assert.True(a.angleRange.y - a.angleRange.x >= 1e-5f, $"arc {a} has no width"));
        ViewCone.SetupMesh(arcs, origin, 0f, 360f, 9f, true, new List<Vector3>(), new List<Vector2>(), new List<int>());
        Assert.True(ViewCone.IsInView(arcs, origin, 9f, 193.09f, 0.217f));
    }

    [Theory]
    [InlineData(140f, 64f)]
    [InlineData(110f, 54f)]
    public void ATargetInsideAConeThatCrossesZeroDegreesIsInViewWhateverTheFacing(float width, float off)
    {
        // On level 11 from (1.7, 3.3): targets 1.4 away in the open, well inside the cone, for every facing; near
        // the facings where the cone crosses 0 degrees, arcs reaching into its far range used to be dropped.
        LevelFixture fx = Load("file:level_11.bytes");
        var origin = new Vec2(1.7f, 3.3f);
        var seen = new List<VisibleArc>();
        fx.Checker.GetVisibility(origin, seen);
        var arcs = new List<VisibleArc>();
        var missed = new List<string>();
        for (int facing = 0; facing < 360; facing++)
        {
            arcs.Clear();
            arcs.AddRange(seen);
            ViewCone.SetupMesh(arcs, origin, facing, width, 7f, true, new List<Vector3>(), new List<Vector2>(), new List<int>());
            foreach (float side in new[] { -off, off })
            {
                float angle = (facing + side + 360f) % 360f;
                if (fx.SightWalls.CastRay(origin.x, origin.y, angle * Math.PI / 180) > 1.5 && !ViewCone.IsInView(arcs, origin, 7f, angle, 1.4f))
                    missed.Add($"facing {facing}: target at {angle}");
            }
        }
        Assert.Empty(missed);
    }

    /// <summary>A viewer in the open, exactly on the line of a wall (on it or beyond its ends), or a hair off a wall.</summary>
    private static Vec2? Viewer(LevelFixture fx, Random rng, int q)
    {
        WallSet walls = fx.SightWalls;
        if (q % 3 == 0)
            return LevelFixture.RandomFree(rng, walls);
        var s = walls.Segments[rng.Next(walls.Segments.Count)];
        double t = q % 3 == 1 ? -0.3 + rng.NextDouble() * 1.6 : rng.NextDouble();
        double offset = q % 3 == 1 ? 0 : Math.Pow(10, -6 + 3 * rng.NextDouble());
        double dx = s.bx - s.ax, dy = s.by - s.ay, len = Math.Sqrt(dx * dx + dy * dy);
        var p = new Vec2((float)(s.ax + t * dx + dy / len * offset), (float)(s.ay + t * dy - dx / len * offset));
        return walls.InRect(p.x, p.y, 1e-3) && !walls.InMaterial(p.x, p.y) ? p : null;
    }

    [Theory]
    [MemberData(nameof(Levels), MemberType = typeof(Exactness))]
    public void InViewMatchesRayCastingForEveryShippedCone(string level)
    {
        LevelFixture fx = Load(level);
        var rng = new Random(Seed(level, 5));
        float[] widths = ConeWidths();
        var seen = new List<VisibleArc>();
        var arcs = new List<VisibleArc>();
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var failures = new List<string>();
        const int targets = 120;
        var angles = new double[targets];
        var near = new double[targets];
        var far = new double[targets];
        for (int q = 0; q < 150 && failures.Count < 10; q++)
        {
            if (Viewer(fx, rng, q) is not Vec2 p)
                continue;
            fx.Checker.GetVisibility(p, seen);
            // A viewer within the tolerance of a wall's line counts as on it; it is judged from both places.
            var from = new List<(double x, double y)> { (p.x, p.y) };
            foreach (var s in fx.SightWalls.Segments)
            {
                double dx = s.bx - s.ax, dy = s.by - s.ay, len = Math.Sqrt(dx * dx + dy * dy);
                double offset = ((p.x - s.ax) * dy - (p.y - s.ay) * dx) / len;
                double along = ((p.x - s.ax) * dx + (p.y - s.ay) * dy) / (len * len);
                if (Math.Abs(offset) < 2e-5 && along > -0.01 && along < 1.01)
                    from.Add((p.x - dy / len * offset, p.y + dx / len * offset));
            }
            for (int k = 0; k < targets; k++)
            {
                angles[k] = rng.NextDouble() * 360;
                // The walls a hundredth of a degree either side: a target near where the wall in view changes is
                // in view or not by a hair, so it is not judged.
                double a = angles[k] * Math.PI / 180, d = 0.01 * Math.PI / 180;
                near[k] = double.PositiveInfinity;
                far[k] = 0;
                foreach (var (x, y) in from)
                {
                    foreach (double c in new[] { fx.SightWalls.CastRay(x, y, a - d), fx.SightWalls.CastRay(x, y, a), fx.SightWalls.CastRay(x, y, a + d) })
                    {
                        near[k] = Math.Min(near[k], c);
                        far[k] = Math.Max(far[k], c);
                    }
                }
            }
            foreach (float width in widths)
            {
                float facing = q % 4 == 0 ? 90f * rng.Next(4) : (float)(rng.NextDouble() * 360);
                float range = 3f + (float)rng.NextDouble() * 7f;
                arcs.Clear();
                arcs.AddRange(seen);
                ViewCone.SetupMesh(arcs, p, facing, width, range, true, vertices, uvs, triangles);
                for (int i = 1; i < arcs.Count; i++)
                    Assert.True(arcs[i - 1].angleRange.x <= arcs[i].angleRange.x, "clipped arcs stay sorted");
                for (int k = 0; k < targets; k++)
                {
                    double reach = Math.Min(far[k], range);
                    double distance = (rng.Next(8) == 0 ? 0.02 : 0.05 + rng.NextDouble() * 1.25) * reach;
                    double off = Math.Abs(((angles[k] - facing) % 360 + 540) % 360 - 180);
                    bool inCone = width >= 360f || off <= width / 2;
                    if (width < 360f && Math.Abs(off - width / 2) < 1e-3)
                        continue;
                    if (Math.Abs(distance - range) < 1e-4 || distance > near[k] - 1e-3 * Math.Max(1, near[k]) && distance < far[k] + 1e-3 * Math.Max(1, far[k]))
                        continue;
                    // A target within the tolerance of a wall is on either side of it, as far as the view can tell.
                    double tx = p.x + distance * Math.Cos(angles[k] * Math.PI / 180), ty = p.y + distance * Math.Sin(angles[k] * Math.PI / 180);
                    if (fx.SightWalls.DistanceToWalls(tx, ty) < 2e-5)
                        continue;
                    bool expected = inCone && distance <= range && distance <= near[k];
                    bool actual = ViewCone.IsInView(arcs, p, range, (float)angles[k], (float)distance);
                    if (actual != expected)
                        failures.Add($"{p} facing {facing} cone {width} range {range}: target at {angles[k]} deg, {distance} away: expected {expected}");
                }
            }
        }
        foreach (string f in failures)
            output.WriteLine(f);
        Assert.Empty(failures);
    }
}

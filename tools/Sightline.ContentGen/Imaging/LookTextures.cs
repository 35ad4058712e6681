using System.Numerics;

namespace Sightline.ContentGen.Imaging;

/// <summary>
/// The surfaces of the four level looks: offices (carpet tiles, plaster, desks), docks (planks, container
/// steel, crates, the water around), labs (white tiles, clean panels, benches) and headquarters (dark stone,
/// concrete, lockers). Floors tile once per cell, walls once per unit along and up, prop tops once per cell.
/// </summary>
public static class LookTextures
{
    private const int Size = 128;

    public static void WriteAll(string texturesDir)
    {
        foreach (var (name, raster) in All())
            raster.SavePng(Path.Combine(texturesDir, name + ".png"));
    }

    public static IEnumerable<(string Name, Raster Texture)> All()
    {
        yield return ("floor_offices", Carpet());
        yield return ("wall_offices", Plaster());
        yield return ("prop_offices", Desk());
        yield return ("floor_docks", Planks());
        yield return ("wall_docks", Container());
        yield return ("prop_docks", Crate());
        yield return ("water", Water());
        yield return ("floor_labs", LabTiles());
        yield return ("wall_labs", LabPanel());
        yield return ("prop_labs", Bench());
        yield return ("floor_hq", Stone());
        yield return ("wall_hq", Concrete());
        yield return ("prop_hq", Locker());
    }

    private static Raster Make(Func<float, float, Vector3> shade)
    {
        var r = new Raster(Size, Size);
        r.Fill((x, y) =>
        {
            var c = shade((float)x / Size, (float)y / Size);
            return new Vector4(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1), 1);
        });
        return r;
    }

    // A hairline at the texture's edge: tiles, boards and panels meet there.
    private static bool Edge(float t, float width) => t < width || t > 1 - width;

    /// <summary>Four carpet tiles per cell, their pile laid at right angles to the neighbours'.</summary>
    public static Raster Carpet() => Make((u, v) =>
    {
        int tx = (int)(u * 2), ty = (int)(v * 2);
        var along = (tx + ty) % 2 == 0 ? u : v;
        var pile = Noise.Value(along * 64, (along == u ? v : u) * 8, 64, 3) * 0.5f + Noise.Fractal(u, v, 16, 2, 5) * 0.5f;
        var seam = Edge(u * 2 % 1, 0.02f) || Edge(v * 2 % 1, 0.02f) ? 0.82f : 1f;
        var s = (0.62f + 0.16f * pile) * seam;
        return new Vector3(s * 0.78f, s * 0.84f, s * 0.95f);
    });

    /// <summary>Pale plaster with a skirting board at the foot.</summary>
    public static Raster Plaster() => Make((u, v) =>
    {
        var n = Noise.Fractal(u, v, 8, 4, 7);
        if (v < 0.12f)
            return new Vector3(0.42f, 0.36f, 0.3f) * (0.9f + 0.1f * n);
        var s = 0.84f + 0.08f * n;
        return new Vector3(s, s * 0.97f, s * 0.9f);
    });

    /// <summary>A desk: a wooden top with grain and a darker rim, a paper and a screen on it.</summary>
    public static Raster Desk()
    {
        var r = Make((u, v) =>
        {
            var grain = Noise.Value(u * 4, v * 48, 48, 11) * 0.6f + Noise.Fractal(u, v, 4, 3, 13) * 0.4f;
            var rim = Edge(u, 0.05f) || Edge(v, 0.05f) ? 0.7f : 1f;
            var s = (0.55f + 0.2f * grain) * rim;
            return new Vector3(s * 1.0f, s * 0.72f, s * 0.46f);
        });
        r.Draw(Shapes.Box(new Vector2(42, 78), new Vector2(22, 16), 2), new Vector4(0.18f, 0.2f, 0.24f, 1));
        r.Draw(Shapes.Box(new Vector2(42, 78), new Vector2(18, 12), 1), new Vector4(0.35f, 0.6f, 0.8f, 1));
        r.Draw(Shapes.Box(new Vector2(88, 40), new Vector2(14, 18), 1), new Vector4(0.95f, 0.95f, 0.92f, 1));
        return r;
    }

    /// <summary>Weathered boards across the cell with gaps between them and nail heads.</summary>
    public static Raster Planks()
    {
        var r = Make((u, v) =>
        {
            var board = (int)(v * 4);
            var bv = v * 4 % 1;
            var tone = 0.85f + 0.15f * Noise.Hash(board, 1, 17);
            var grain = Noise.Value(u * 6 + board * 3.7f, bv * 3, 6, 19) * 0.5f + Noise.Value(u * 40, bv * 2, 40, 23) * 0.5f;
            var gap = bv < 0.06f ? 0.35f : 1f;
            var s = (0.5f + 0.25f * grain) * tone * gap;
            return new Vector3(s * 0.95f, s * 0.78f, s * 0.58f);
        });
        for (var b = 0; b < 4; b++)
        {
            foreach (var x in new[] { 8f, 120f })
                r.Draw(Shapes.Circle(new Vector2(x, b * 32 + 17), 1.8f), new Vector4(0.25f, 0.24f, 0.22f, 1));
        }
        return r;
    }

    /// <summary>Corrugated container steel: vertical ridges, rust at the foot.</summary>
    public static Raster Container() => Make((u, v) =>
    {
        var ridge = 0.5f + 0.5f * MathF.Sin(u * MathF.PI * 2 * 8);
        var rust = MathF.Max(0, 0.35f - v) * 2 * Noise.Fractal(u, v, 8, 3, 29);
        var s = 0.5f + 0.25f * ridge;
        return new Vector3(s * 0.75f + rust * 0.5f, s * 0.32f + rust * 0.15f, s * 0.25f);
    });

    /// <summary>A wooden crate: boards framed by a border with a cross brace.</summary>
    public static Raster Crate()
    {
        var r = Make((u, v) =>
        {
            var grain = Noise.Value(u * 5, v * 30, 30, 31) * 0.6f + Noise.Fractal(u, v, 4, 2, 37) * 0.4f;
            var gap = v * 5 % 1 < 0.05f ? 0.7f : 1f;
            var s = (0.62f + 0.2f * grain) * gap;
            return new Vector3(s * 0.92f, s * 0.74f, s * 0.48f);
        });
        var frame = new Vector4(0.42f, 0.3f, 0.18f, 1);
        r.Draw(Shapes.Subtract(Shapes.Box(new Vector2(64, 64), new Vector2(64, 64)), Shapes.Box(new Vector2(64, 64), new Vector2(52, 52))), frame);
        r.Draw(Shapes.Segment(new Vector2(12, 12), new Vector2(116, 116), 10), frame);
        r.Draw(Shapes.Segment(new Vector2(12, 116), new Vector2(116, 12), 10), frame);
        return r;
    }

    /// <summary>Dark harbour water with ripples; laid four cells to a tile.</summary>
    public static Raster Water() => Make((u, v) =>
    {
        var n = Noise.Fractal(u, v, 4, 4, 41);
        var ripple = 0.5f + 0.5f * MathF.Sin((v + 0.15f * n) * MathF.PI * 2 * 6);
        var s = 0.5f + 0.3f * n + 0.12f * ripple;
        return new Vector3(s * 0.22f, s * 0.42f, s * 0.6f);
    });

    /// <summary>Small white tiles, four by four in a cell, with grey grout.</summary>
    public static Raster LabTiles() => Make((u, v) =>
    {
        var grout = Edge(u * 4 % 1, 0.04f) || Edge(v * 4 % 1, 0.04f);
        var n = Noise.Fractal(u, v, 8, 2, 43);
        var s = grout ? 0.62f : 0.9f + 0.06f * n;
        return new Vector3(s * 0.96f, s, s);
    });

    /// <summary>Clean wall panels with a teal band at hand height.</summary>
    public static Raster LabPanel() => Make((u, v) =>
    {
        var n = Noise.Fractal(u, v, 8, 2, 47);
        if (v > 0.42f && v < 0.52f)
            return new Vector3(0.2f, 0.62f, 0.62f);
        var joint = Edge(u, 0.015f) ? 0.8f : 1f;
        var s = (0.86f + 0.05f * n) * joint;
        return new Vector3(s * 0.95f, s * 0.98f, s);
    });

    /// <summary>A lab bench: a steel top with flasks and a screen.</summary>
    public static Raster Bench()
    {
        var r = Make((u, v) =>
        {
            var streak = Noise.Value(u * 32, v * 2, 32, 53);
            var rim = Edge(u, 0.05f) || Edge(v, 0.05f) ? 0.75f : 1f;
            var s = (0.62f + 0.12f * streak) * rim;
            return new Vector3(s * 0.95f, s, s * 1.04f);
        });
        r.Draw(Shapes.Circle(new Vector2(36, 40), 12), new Vector4(0.3f, 0.8f, 0.45f, 1));
        r.Draw(Shapes.Circle(new Vector2(64, 36), 8), new Vector4(0.85f, 0.35f, 0.7f, 1));
        r.Draw(Shapes.Box(new Vector2(84, 86), new Vector2(24, 18), 2), new Vector4(0.1f, 0.12f, 0.14f, 1));
        r.Draw(Shapes.Box(new Vector2(84, 86), new Vector2(20, 14), 1), new Vector4(0.2f, 0.75f, 0.7f, 1));
        return r;
    }

    /// <summary>Dark polished stone slabs, two to a cell, with veins.</summary>
    public static Raster Stone() => Make((u, v) =>
    {
        var slab = (int)(u * 2) + 2 * (int)(v * 2);
        var vein = MathF.Abs(MathF.Sin((u * 3 + v * 2 + Noise.Fractal(u, v, 4, 3, 59) * 1.5f) * MathF.PI * 2));
        var joint = Edge(u * 2 % 1, 0.015f) || Edge(v * 2 % 1, 0.015f) ? 0.6f : 1f;
        var s = (0.3f + 0.06f * Noise.Hash(slab, 0, 61) + (vein > 0.97f ? 0.12f : 0f)) * joint;
        return new Vector3(s * 1.05f, s, s * 0.98f);
    });

    /// <summary>Bare concrete blocks with a red security band.</summary>
    public static Raster Concrete() => Make((u, v) =>
    {
        if (v > 0.78f && v < 0.86f)
            return new Vector3(0.62f, 0.14f, 0.12f);
        var row = (int)(v * 3);
        var bu = (u + (row % 2) * 0.5f) % 1;
        var joint = Edge(bu, 0.015f) || Edge(v * 3 % 1, 0.02f) ? 0.7f : 1f;
        var n = Noise.Fractal(u, v, 16, 3, 67);
        var s = (0.46f + 0.1f * n) * joint;
        return new Vector3(s, s * 0.99f, s * 0.96f);
    });

    /// <summary>The top of a row of olive lockers.</summary>
    public static Raster Locker()
    {
        var r = Make((u, v) =>
        {
            var door = Edge(u * 3 % 1, 0.03f) ? 0.6f : 1f;
            var n = Noise.Fractal(u, v, 8, 2, 71);
            var s = (0.5f + 0.08f * n) * door;
            return new Vector3(s * 0.72f, s * 0.82f, s * 0.55f);
        });
        for (var d = 0; d < 3; d++)
        {
            for (var k = 0; k < 3; k++)
                r.Draw(Shapes.Box(new Vector2(d * 42.7f + 21, 100 - k * 6), new Vector2(12, 1.2f)), new Vector4(0.22f, 0.25f, 0.18f, 1));
        }
        return r;
    }
}

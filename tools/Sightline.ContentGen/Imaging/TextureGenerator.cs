/*
 * Computes surface pictures in code and saves them as PNG files. WriteAll is the entry point: each
 * picture method fills a new Raster pixel by pixel through a lambda and returns it for saving. The
 * grain comes from Noise with fixed seeds, so a picture changes only when its numbers do. The
 * noise meets itself at the picture edges only while the picture spans a whole number of noise
 * periods.
 */
using System.Numerics;

namespace Sightline.ContentGen.Imaging;

/// <summary>The tiling surface textures: floor tiles, wall bricks, plain noise and the metal of elevators.</summary>
public static class TextureGenerator
{
    public static void WriteAll(string texturesDir)
    {
        FloorTiles().SavePng(Path.Combine(texturesDir, "floor_tiles.png"));
        Wall().SavePng(Path.Combine(texturesDir, "wall.png"));
        NoiseTexture().SavePng(Path.Combine(texturesDir, "noise.png"));
        Metal().SavePng(Path.Combine(texturesDir, "metal.png"));
    }

    /// <summary>One 1 x 1 floor cell: a light tile with a dark grout line on two edges (the neighbours give the rest).</summary>
    public static Raster FloorTiles()
    {
        const int Size = 128;
        var r = new Raster(Size, Size);
        r.Fill((x, y) =>
        {
            var u = (float)x / Size;
            var v = (float)y / Size;
            var n = Noise.Fractal(u, v, 4, 4, 11);
            var grout = x < 3 || y < 3 ? 0.55f : 1f;
            // The near edges are tested first and take in the grout pixels, so both factors
            // multiply there: 0.55 * 0.92 = 0.506. The far edges darken only the last three
            // pixels, 125 to 127.
            var bevel = x < 6 || y < 6 ? 0.92f : x > Size - 4 || y > Size - 4 ? 0.9f : 1f;
            var shade = (0.78f + 0.14f * n) * grout * bevel;
            return new Vector4(shade * 0.97f, shade * 0.98f, shade, 1);
        });
        return r;
    }

    /// <summary>Running-bond bricks, four rows.</summary>
    public static Raster Wall()
    {
        const int W = 128, H = 64, Rows = 4, Bricks = 2;
        var r = new Raster(W, H);
        r.Fill((x, y) =>
        {
            var row = y / (H / Rows);
            var offset = row % 2 == 0 ? 0 : W / Bricks / 2;
            // Odd rows shift by half a brick, 32 pixels: at x = 40 in row 1, bx is (40 + 32) % 64
            // = 8, while in row 0 it is 40.
            var bx = (x + offset) % (W / Bricks);
            var by = y % (H / Rows);
            var mortar = bx < 3 || by < 3;
            var n = Noise.Fractal((float)x / W, (float)y / H, 8, 3, 23);
            var brickTone = 0.85f + 0.15f * Noise.Hash((x + offset) / (W / Bricks), row, 5);
            var v = mortar ? 0.55f + 0.1f * n : brickTone * (0.8f + 0.2f * n);
            return new Vector4(v * 0.74f, v * 0.76f, v * 0.82f, 1);
        });
        return r;
    }

    public static Raster NoiseTexture()
    {
        const int Size = 128;
        var r = new Raster(Size, Size);
        r.Fill((x, y) =>
        {
            var n = Noise.Fractal((float)x / Size, (float)y / Size, 4, 5, 37);
            return new Vector4(n, n, n, 1);
        });
        return r;
    }

    /// <summary>Brushed metal with rivets, for elevator cabins and doors.</summary>
    public static Raster Metal()
    {
        const int Size = 128;
        var r = new Raster(Size, Size);
        r.Fill((x, y) =>
        {
            // The y arguments are whole numbers, so Value blends only along x and neighbouring
            // rows stay separate, which gives horizontal streaks. Across x the inputs span 128 /
            // 32 = 4 and 128 / 8 = 16 cells, equal to their periods.
            var streak = Noise.Value(x / 32f, y * 2f, 4, 41) * 0.5f + Noise.Value(x / 8f, y * 1f, 16, 43) * 0.5f;
            var v = 0.62f + 0.16f * streak;
            return new Vector4(v, v * 1.01f, v * 1.04f, 1);
        });
        foreach (var c in new[] { new Vector2(10, 10), new Vector2(118, 10), new Vector2(10, 118), new Vector2(118, 118) })
        {
            // Draw blends over what is there, so the dark disc must come before its highlight,
            // which sits 1.2 pixels towards the top left.
            r.Draw(Shapes.Circle(c, 5), new Vector4(0.35f, 0.36f, 0.38f, 1));
            r.Draw(Shapes.Circle(c - new Vector2(1.2f), 2.5f), new Vector4(0.9f, 0.9f, 0.92f, 0.8f));
        }
        return r;
    }
}

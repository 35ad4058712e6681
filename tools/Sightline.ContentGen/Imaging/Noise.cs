namespace Sightline.ContentGen.Imaging;

/// <summary>Tileable value noise from an integer hash, so the same seed always gives the same picture.</summary>
public static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth noise in [0, 1] that repeats every <paramref name="period"/> cells.</summary>
    public static float Value(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float H(int i, int j) => Hash(Mod(i, period), Mod(j, period), seed);
        var a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * fx;
        var b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    /// <summary>Several octaves of <see cref="Value"/>, still tiling over the picture.</summary>
    public static float Fractal(float u, float v, int basePeriod, int octaves, int seed)
    {
        float sum = 0, weight = 0, amplitude = 1;
        var period = basePeriod;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u * period, v * period, period, seed + o) * amplitude;
            weight += amplitude;
            amplitude *= 0.5f;
            period *= 2;
        }
        return sum / weight;
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}

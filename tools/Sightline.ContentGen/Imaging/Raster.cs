using System.Numerics;

namespace Sightline.ContentGen.Imaging;

/// <summary>
/// An RGBA picture of floats with anti-aliased shape drawing: every shape is a signed distance (negative inside)
/// blended over what is there, so edges come out smooth at any size.
/// </summary>
public sealed class Raster
{
    private readonly Vector4[] _pixels;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Vector4 this[int x, int y]
    {
        get => _pixels[y * Width + x];
        set => _pixels[y * Width + x] = value;
    }

    public void Fill(Func<int, int, Vector4> shader)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                _pixels[y * Width + x] = shader(x, y);
    }

    /// <summary>Blends a colour wherever the distance function (in pixels, at the pixel centre) is below zero.</summary>
    public void Draw(Func<Vector2, float> distance, Vector4 color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage <= 0)
                    continue;
                ref var p = ref _pixels[y * Width + x];
                var a = color.W * coverage;
                var outA = a + p.W * (1 - a);
                if (outA <= 0)
                    continue;
                var rgb = (new Vector3(color.X, color.Y, color.Z) * a + new Vector3(p.X, p.Y, p.Z) * p.W * (1 - a)) / outA;
                p = new Vector4(rgb, outA);
            }
        }
    }

    public byte[] ToBytes()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = Vector4.Clamp(_pixels[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            bytes[i * 4] = (byte)p.X;
            bytes[i * 4 + 1] = (byte)p.Y;
            bytes[i * 4 + 2] = (byte)p.Z;
            bytes[i * 4 + 3] = (byte)p.W;
        }
        return bytes;
    }

    public void SavePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngWriter.Encode(Width, Height, ToBytes()));
    }
}

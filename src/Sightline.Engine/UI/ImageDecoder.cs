using StbImageSharp;

namespace Sightline.Engine.UI;

/// <summary>Decodes PNG (and the other formats stb reads) into textures, refusing damaged or oversized images.</summary>
public static class ImageDecoder
{
    /// <summary>The texture, or null with <paramref name="error"/> set when the bytes are not a usable image.</summary>
    public static Texture2D? TryDecode(byte[]? bytes, out string? error)
    {
        error = null;
        if (bytes == null || bytes.Length == 0)
        {
            error = "no image data";
            return null;
        }
        try
        {
            // The header first, so a lying size never makes us allocate the pixels.
            using (var header = new MemoryStream(bytes, false))
            {
                var info = ImageInfo.FromStream(header);
                if (info == null)
                {
                    error = "not an image";
                    return null;
                }
                var (w, h) = (info.Value.Width, info.Value.Height);
                if (w <= 0 || h <= 0 || w > Texture2D.MaxSide || h > Texture2D.MaxSide)
                {
                    error = $"image size {w} x {h} is outside 1..{Texture2D.MaxSide}";
                    return null;
                }
            }
            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (result?.Data == null || result.Data.Length != result.Width * result.Height * 4)
            {
                error = "image data is incomplete";
                return null;
            }
            return new Texture2D(result.Width, result.Height, result.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or EndOfStreamException or NotSupportedException or OverflowException)
        {
            error = e.Message;
            return null;
        }
    }
}

using StbImageSharp;

namespace Sightline.Engine.UI;

/// <summary>
/// Decodes PNG (and the other formats stb reads) into textures. Whatever the bytes, the answer is a texture, or
/// no texture and a reason: damaged, cut, oversized and slow images are refused, never thrown about.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The texture, or null with <paramref name="error"/> set when the bytes are not a usable image.</summary>
    public static Texture2D? TryDecode(byte[]? bytes, out string? error) => TryDecode(bytes, ImageLimits.Assets, out error);

    /// <summary>The same within <paramref name="limits"/>; the time budget is checked as the decoder reads.</summary>
    public static Texture2D? TryDecode(byte[]? bytes, ImageLimits limits, out string? error)
    {
        ArgumentNullException.ThrowIfNull(limits);
        error = null;
        if (bytes == null || bytes.Length == 0)
        {
            error = "no image data";
            return null;
        }
        var deadline = limits.HasTimeBudget ? Environment.TickCount64 + (long)limits.TimeBudget.TotalMilliseconds : long.MaxValue;
        if (PngChunkError(bytes) is { } chunkError)
        {
            error = chunkError;
            return null;
        }
        try
        {
            // The header first, so a lying size never makes us allocate the pixels.
            var info = ImageInfo.FromStream(new ImageBytesStream(bytes, deadline));
            if (info == null)
            {
                error = "not an image";
                return null;
            }
            var (w, h) = (info.Value.Width, info.Value.Height);
            var maxSide = Math.Min(limits.MaxSide, Texture2D.MaxSide);
            if (w <= 0 || h <= 0 || w > maxSide || h > maxSide)
            {
                error = $"image size {w} x {h} is outside 1..{maxSide}";
                return null;
            }
            if ((long)w * h > limits.MaxPixels)
            {
                error = $"image size {w} x {h} is more than {limits.MaxPixels} pixels";
                return null;
            }
            var result = ImageResult.FromStream(new ImageBytesStream(bytes, deadline), ColorComponents.RedGreenBlueAlpha);
            if (result?.Data == null || result.Width != w || result.Height != h || result.Data.Length != (long)w * h * 4)
            {
                error = "image data is incomplete";
                return null;
            }
            return new Texture2D(w, h, result.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder is a port of C code: damaged data surfaces as any kind of exception (bad seeks, index
            // and cast errors, its own messages, some of them empty). Each of them means "not a usable image".
            error = string.IsNullOrWhiteSpace(e.Message) ? "the image data is damaged (" + e.GetType().Name + ")" : e.Message;
            return null;
        }
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // The decoder sizes its buffers by the lengths the chunks claim; a chunk that claims more than the file holds
    // (a few lying bytes could claim gigabytes) is refused before it is believed.
    private static string? PngChunkError(byte[] bytes)
    {
        if (bytes.Length < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
            return null;
        var at = PngSignature.Length;
        while (bytes.Length - at >= 8)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            if (length + 12L > bytes.Length - at)
                return $"a PNG chunk at byte {at} claims {length} bytes, more than the file holds";
            var isEnd = bytes.AsSpan(at + 4, 4).SequenceEqual("IEND"u8);
            at += 12 + (int)length;
            if (isEnd)
                break;
        }
        return null;
    }

    /// <summary>
    /// Decodes on a worker thread, so a slow or hostile image never holds up a frame. The task always completes
    /// by the time budget (plus a moment): a decoder still busy then is left to stop at its next read, and the
    /// result says it ran over.
    /// </summary>
    public static Task<ImageDecodeResult> DecodeAsync(byte[]? bytes, ImageLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var work = Task.Factory.StartNew(() =>
        {
            var texture = TryDecode(bytes, limits, out var error);
            return new ImageDecodeResult(texture, error);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!limits.HasTimeBudget)
            return work;
        return Watch(work, limits.TimeBudget);
    }

    private static async Task<ImageDecodeResult> Watch(Task<ImageDecodeResult> work, TimeSpan budget)
    {
        var grace = budget + TimeSpan.FromMilliseconds(250);
        var done = await Task.WhenAny(work, Task.Delay(grace)).ConfigureAwait(false);
        return done == work ? await work.ConfigureAwait(false) : new ImageDecodeResult(null, "decoding took longer than its time budget");
    }
}

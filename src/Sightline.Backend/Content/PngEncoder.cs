/*
 * Encodes raw RGBA pixels into a complete in-memory PNG. Encode checks the size against the
 * buffer, then writes the signature and the IHDR, IDAT and IEND chunks in the order PNG demands.
 * WriteChunk gives each chunk its length, type, data and checksum. No state outlives a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Sightline.Backend.Content;

/// <summary>Writes 8-bit RGBA images as PNG files (no filtering, zlib compressed).</summary>
public static class PngEncoder
{
    private static readonly byte[] SIGNATURE = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive");
        // The product is computed as long so that a huge size cannot wrap around and match by
        // accident. Once it equals the span's int length, stride and y * stride below also fit in
        // an int.
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA pixels, got {rgba.Length}", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(SIGNATURE);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering, here always "none"
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        using (var pixels = new MemoryStream())
        {
            // The inner using must end before pixels is read, because disposing the zlib stream
            // writes its last block and checksum. leaveOpen keeps that disposal from closing
            // pixels.
            using (var zlib = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    // Each row starts with its filter type, 0 for none, so a 2x1 image compresses
                    // 1 + 8 = 9 bytes.
                    zlib.WriteByte(0);
                    zlib.Write(rgba.Slice(y * stride, stride));
                }
            }
            WriteChunk(output, "IDAT", pixels.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        // The length counts the data alone, without type or checksum, so IEND writes 0 here.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);

        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);

        // The checksum covers type and data but not the length, and goes out big-endian like the
        // other PNG numbers.
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc.GetCurrentHashAsUInt32());
        output.Write(number);
    }
}

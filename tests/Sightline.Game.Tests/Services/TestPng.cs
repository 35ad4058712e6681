using System.Buffers.Binary;
using System.IO.Compression;

namespace Sightline.Game.Tests.Services;

/// <summary>Writes small solid-colour RGBA PNG files, the kind of banner sheet the backend serves.</summary>
public static class TestPng
{
    public static byte[] Solid(int width, int height)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
                raw.Write([(byte)(x * 7), (byte)(y * 3), 200, 255]);
        }
        return Write(width, height, CompressionLevel.Fastest, z => z.Write(raw.ToArray()));
    }

    /// <summary>
    /// A decompression bomb: the header of a side x side sheet over <paramref name="rows"/> packed zero rows
    /// (all of them, 8192 a side, is about 260 KB), which would inflate to gigabytes were the pixels ever made.
    /// </summary>
    public static byte[] Bomb(int side, int rows)
    {
        var row = new byte[1 + side * 4];
        return Write(side, side, CompressionLevel.SmallestSize, z =>
        {
            for (var y = 0; y < rows; y++)
                z.Write(row);
        });
    }

    private static byte[] Write(int width, int height, CompressionLevel level, Action<Stream> rows)
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, level, leaveOpen: true))
            rows(z);
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        // The CRC covers type and data but not the length.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        png.Write(four);
    }

    private static uint Crc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

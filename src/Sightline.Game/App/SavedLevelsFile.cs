using System.Buffers.Binary;

namespace Sightline.Game.App;

/// <summary>
/// The completed-levels file "game.bin": a 16-bit version, a 16-bit count N, then N hashes (low, high), all
/// little-endian, in ascending hash order; 4 + 16 N bytes.
/// </summary>
public static class SavedLevelsFile
{
    public const int HEADER_SIZE = 4;
    public const int HASH_SIZE = 16;

    /// <summary>The most hashes the 16-bit count can carry.</summary>
    public const int MAX_HASHES = ushort.MaxValue;

    public static byte[] ToBytes(ushort version, SortedSet<LevelHash> hashes)
    {
        ArgumentNullException.ThrowIfNull(hashes);
        if (hashes.Count > MAX_HASHES)
            throw new InvalidOperationException($"{hashes.Count} completed levels do not fit the save file's count of at most {MAX_HASHES}.");
        var bytes = new byte[HEADER_SIZE + HASH_SIZE * hashes.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, version);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(2), (ushort)hashes.Count);
        var at = HEADER_SIZE;
        foreach (var hash in hashes)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(at), hash.low);
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(at + 8), hash.high);
            at += HASH_SIZE;
        }
        return bytes;
    }

    /// <summary>
    /// Adds the hashes in bytes to into. A version of 0 or a count of 0 holds nothing. A file cut short keeps the
    /// hashes before the cut and then raises <see cref="EndOfStreamException"/> naming what was missing.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> bytes, SortedSet<LevelHash> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (bytes.Length < 2)
            throw new EndOfStreamException($"game.bin is {bytes.Length} bytes long, too short for its version.");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
        if (version == 0)
            return;
        if (bytes.Length < HEADER_SIZE)
            throw new EndOfStreamException($"game.bin is {bytes.Length} bytes long, too short for its level count.");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[2..]);
        for (var i = 0; i < count; i++)
        {
            var at = HEADER_SIZE + HASH_SIZE * i;
            if (bytes.Length < at + HASH_SIZE)
                throw new EndOfStreamException($"game.bin ends inside completed level {i + 1} of {count}.");
            into.Add(new LevelHash(BinaryPrimitives.ReadUInt64LittleEndian(bytes[at..]), BinaryPrimitives.ReadUInt64LittleEndian(bytes[(at + 8)..])));
        }
    }
}

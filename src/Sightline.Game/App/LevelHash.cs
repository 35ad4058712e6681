using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Sightline.Game.App;

/// <summary>
/// A completed level remembered by the MD5 of its name (UTF-8): <see cref="low"/> holds digest bytes 0-7 and
/// <see cref="high"/> bytes 8-15, both little-endian. Ordered by high, then low, as unsigned numbers.
/// </summary>
public readonly struct LevelHash : IComparable<LevelHash>, IEquatable<LevelHash>
{
    public readonly ulong low;
    public readonly ulong high;

    public LevelHash(ulong low, ulong high)
    {
        this.low = low;
        this.high = high;
    }

    public static LevelHash Of(string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(Encoding.UTF8.GetBytes(levelName), digest);
        return new LevelHash(BinaryPrimitives.ReadUInt64LittleEndian(digest), BinaryPrimitives.ReadUInt64LittleEndian(digest[8..]));
    }

    public int CompareTo(LevelHash other)
    {
        var byHigh = high.CompareTo(other.high);
        return byHigh != 0 ? byHigh : low.CompareTo(other.low);
    }

    public bool Equals(LevelHash other) => low == other.low && high == other.high;

    public override bool Equals(object? obj) => obj is LevelHash other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(low, high);

    public static bool operator ==(LevelHash a, LevelHash b) => a.Equals(b);

    public static bool operator !=(LevelHash a, LevelHash b) => !a.Equals(b);

    public override string ToString() => $"{high:x16}{low:x16}";
}

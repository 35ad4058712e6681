using System.Buffers.Binary;
using System.Text;

namespace Sightline.Geometry.Serialization;

/// <summary>
/// Little-endian reader of level navigation data that checks everything it hands out: a count never asks for
/// more bytes than are left, an index is checked by the caller through <see cref="ReadIndex"/>, a float is finite.
/// Every fault is a <see cref="NavigationDataException"/> with the byte offset.
/// </summary>
public sealed class NavigationReader
{
    private readonly byte[] bytes;
    private int position;

    public NavigationReader(byte[] bytes)
    {
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public int Position => position;
    public int Remaining => bytes.Length - position;

    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count > Remaining)
            throw Fail($"the data ends inside {what}");
        var span = new ReadOnlySpan<byte>(bytes, position, count);
        position += count;
        return span;
    }

    public int ReadInt32(string what = "a number") => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

    public float ReadSingle(string what = "a number")
    {
        float value = BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));
        if (!float.IsFinite(value))
            throw Fail($"{what} is not a finite number");
        return value;
    }

    public bool ReadBoolean(string what = "a flag") => Take(1, what)[0] != 0;

    public Vec2 ReadVec2(string what = "a point") => new(ReadSingle(what), ReadSingle(what));

    /// <summary>A count of records of <paramref name="recordSize"/> bytes each; never more than the bytes left.</summary>
    public int ReadCount(int recordSize, string what)
    {
        int start = position;
        int count = ReadInt32(what);
        if (count < 0)
            throw Fail($"{what} is negative ({count})", start);
        if ((long)count * recordSize > Remaining)
            throw Fail($"{what} ({count}) is more than the {Remaining} bytes left can hold", start);
        return count;
    }

    /// <summary>An index into a list of <paramref name="count"/> entries.</summary>
    public int ReadIndex(int count, string what)
    {
        int start = position;
        int index = ReadInt32(what);
        if ((uint)index >= (uint)count)
            throw Fail($"{what} {index} is outside 0..{count - 1}", start);
        return index;
    }

    /// <summary>A string: its UTF-8 byte count in 7-bit groups, low group first, then the bytes.</summary>
    public string ReadString(string what = "a name")
    {
        int start = position;
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
                throw Fail($"the length of {what} is malformed", start);
            byte b = Take(1, what)[0];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }
        if (length < 0 || length > Remaining)
            throw Fail($"{what} is longer ({length} bytes) than the data left", start);
        try
        {
            return new UTF8Encoding(false, true).GetString(Take(length, what));
        }
        catch (DecoderFallbackException e)
        {
            throw new NavigationDataException($"{what} at byte {start} is not valid UTF-8", e);
        }
    }

    public NavigationDataException Fail(string reason) => Fail(reason, position);

    private static NavigationDataException Fail(string reason, int at) => new($"{reason} (at byte {at})");
}

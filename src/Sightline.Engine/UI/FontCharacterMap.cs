/*
 * Answers whether a font file has a glyph for a codepoint by reading the big-endian bytes in
 * place. The constructor runs FindSubtable once to choose a Unicode subtable, and Has then sends
 * each query to the binary search for that format. Reads past the end throw
 * ArgumentOutOfRangeException, which both the constructor and Has turn into the permissive "yes"
 * answer.
 */
using System.Buffers.Binary;

namespace Sightline.Engine.UI;

/// <summary>
/// Which characters a TrueType/OpenType file has glyphs for, read from its "cmap" table (format 12, else 4).
/// A file whose table is missing or damaged answers "yes" for everything, so text is never hidden by a bad guess.
/// </summary>
internal sealed class FontCharacterMap
{
    /// <summary>
    /// The caller's array itself, not a copy, so its bytes must stay unchanged while this map is in
    /// use.
    /// </summary>
    private readonly byte[] _data;
    private readonly int _format;     // 0: unknown (all yes), 4 or 12
    private readonly int _table;      // offset of the chosen subtable

    public FontCharacterMap(byte[] data)
    {
        _data = data;
        try
        {
            (_format, _table) = FindSubtable();
        }
        catch (ArgumentOutOfRangeException)
        {
            _format = 0;
        }
    }

    public bool Has(int codepoint)
    {
        if (codepoint < 0)
            return false;
        try
        {
            return _format switch
            {
                12 => Format12(codepoint),
                4 => codepoint <= 0xFFFF && Format4(codepoint),
                _ => true,
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return true;
        }
    }

    private (int format, int offset) FindSubtable()
    {
        var numTables = U16(4);
        var cmap = -1;
        // The second condition keeps each 16-byte record inside the data, because the tag bytes
        // below are read without U16's range check.
        for (var i = 0; i < numTables && 12 + 16 * i + 16 <= _data.Length; i++)
        {
            var rec = 12 + 16 * i;
            if (_data[rec] == 'c' && _data[rec + 1] == 'm' && _data[rec + 2] == 'a' && _data[rec + 3] == 'p')
            {
                cmap = (int)U32(rec + 8);
                break;
            }
        }
        if (cmap < 0)
            return (0, 0);
        var count = U16(cmap + 2);
        int best = 0, bestOffset = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var offset = cmap + (int)U32(rec + 4);
            var format = U16(offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            if (format == 12)
                return (12, offset);
            // Keeps the first format 4 table but goes on looking, since a later Unicode record may
            // still offer format 12.
            if (format == 4 && best == 0)
                (best, bestOffset) = (4, offset);
        }
        return (best, bestOffset);
    }

    private bool Format12(int c)
    {
        var groups = (int)U32(_table + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            // The unsigned shift keeps the midpoint right even if lo + hi overflows int.
            var mid = (lo + hi) >>> 1;
            var g = _table + 16 + 12 * mid;
            var start = U32(g);
            var end = U32(g + 4);
            if (c < start)
                hi = mid - 1;
            else if (c > end)
                lo = mid + 1;
            else
                return U32(g + 8) + (uint)(c - start) != 0;
        }
        return false;
    }

    private bool Format4(int c)
    {
        // The header stores twice the segment count.
        var segCount = U16(_table + 6) / 2;
        var ends = _table + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + 2 * segCount + 2;
        var deltas = starts + 2 * segCount;
        var ranges = deltas + 2 * segCount;
        int lo = 0, hi = segCount - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var end = U16(ends + 2 * mid);
            var start = U16(starts + 2 * mid);
            if (c > end)
                lo = mid + 1;
            else if (c < start)
                hi = mid - 1;
            else
            {
                var delta = U16(deltas + 2 * mid);
                var rangeOffset = U16(ranges + 2 * mid);
                // The delta wraps at 16 bits, so 0xFFE3 acts as -29: 65 + 65507 = 65572, which
                // masks to glyph 36.
                if (rangeOffset == 0)
                    return ((c + delta) & 0xFFFF) != 0;
                // The range offset counts in bytes from its own slot in the ranges array, not from
                // the start of the table.
                var glyph = U16(ranges + 2 * mid + rangeOffset + 2 * (c - start));
                return glyph != 0 && ((glyph + delta) & 0xFFFF) != 0;
            }
        }
        return false;
    }

    /// <summary>
    /// The exception type matters: the constructor and Has catch only this one.
    /// </summary>
    private int U16(int at) => at >= 0 && at + 2 <= _data.Length
        ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at))
        : throw new ArgumentOutOfRangeException(nameof(at));

    private uint U32(int at) => at >= 0 && at + 4 <= _data.Length
        ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at))
        : throw new ArgumentOutOfRangeException(nameof(at));
}

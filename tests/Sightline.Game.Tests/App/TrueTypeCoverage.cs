/*
 * Finds the cmap table of a font held in memory and collects the character ranges of its Unicode
 * subtables, so that a test can ask whether a code point is covered. The constructor does all the
 * parsing and fills one list of inclusive ranges; Covers only searches that list. Numbers are
 * big-endian, and subtable offsets count from the start of cmap.
 */
using System.Buffers.Binary;

namespace Sightline.Game.Tests.App;

/// <summary>Which characters a TrueType font has glyphs for, read from its Unicode character map.</summary>
public sealed class TrueTypeCoverage
{
    private readonly List<(uint Start, uint End)> _ranges = new();

    public TrueTypeCoverage(byte[] font)
    {
        // Directory entries are 16 bytes each and begin at byte 12, so entry 2 starts at 44. The
        // tag comes first and the table's offset sits at byte 8.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var entry = font.AsSpan(12 + 16 * i);
            if (entry[..4].SequenceEqual("cmap"u8))
            {
                ReadCmap(font, (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]));
                return;
            }
        }
        throw new InvalidDataException("the font has no character map");
    }

    /// <summary>
    /// Ranges from several subtables may overlap, which does not change the answer.
    /// </summary>
    public bool Covers(int codePoint) => _ranges.Any(r => codePoint >= r.Start && codePoint <= r.End);

    private void ReadCmap(byte[] font, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(cmap + 4 + 8 * i);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset));
            // Platform 0 is Unicode and 3 is Windows; others may number characters differently.
            if (platform != 3 && platform != 0)
                continue;
            if (format == 4)
                ReadFormat4(font, offset);
            else if (format == 12)
                ReadFormat12(font, offset);
        }
    }

    // Segments of 16-bit codes; a segment maps to glyphs unless its glyph ids all come out as 0 (rare, ignored).
    private void ReadFormat4(byte[] font, int at)
    {
        // The field holds twice the segment count. Two bytes of padding part the end codes from
        // the start codes, so 3 segments put the starts at 14 + 6 + 2 = 22.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at + 6)) / 2;
        var ends = at + 14;
        var starts = ends + 2 * segments + 2;
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
            var start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
            // The closing 0xFFFF segment is a terminator, not a character.
            if (start != 0xFFFF)
                _ranges.Add((start, end));
        }
    }

    private void ReadFormat12(byte[] font, int at)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 12));
        for (var g = 0; g < groups; g++)
        {
            // Groups carry 32-bit codes, so this format reaches beyond 0xFFFF.
            var group = font.AsSpan(at + 16 + 12 * g);
            _ranges.Add((BinaryPrimitives.ReadUInt32BigEndian(group), BinaryPrimitives.ReadUInt32BigEndian(group[4..])));
        }
    }
}

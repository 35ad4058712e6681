using System.Buffers.Binary;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// Reads the offsets of named functions from an ELF shared library's full symbol table (64-bit, little-endian),
/// for the functions a library contains but does not export.
/// </summary>
public static class ElfSymbols
{
    private const int SHT_SYMTAB = 2;

    /// <summary>The value (offset from the load address) of each name found; names not in the table are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 || span[5] != 1)
            return found; // not a 64-bit little-endian ELF file
        var shoff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < shnum; i++)
        {
            var header = span.Slice(shoff + i * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SHT_SYMTAB)
                continue;
            var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entsize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]));
            var strings = span.Slice(shoff + (int)link * shentsize, shentsize);
            var stroff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            for (var at = offset; at + entsize <= offset + size && entsize >= 24; at += entsize)
            {
                var nameOffset = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
                var name = ReadName(span, stroff + (int)nameOffset);
                if (wanted.Contains(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(span[(at + 8)..]);
            }
        }
        return found;
    }

    private static string ReadName(ReadOnlySpan<byte> span, int at)
    {
        if (at < 0 || at >= span.Length)
            return "";
        var end = span[at..].IndexOf((byte)0);
        return System.Text.Encoding.UTF8.GetString(end < 0 ? span[at..] : span.Slice(at, end));
    }
}

/*
 * Lays out a PCM WAVE file by hand in one zeroed array, so the samples are silent without being
 * written. The header offsets are fixed, and the broken-file cases in AudioClipTests patch them by
 * number, so moving a field breaks those cases.
 */
using System.Buffers.Binary;

namespace Sightline.Engine.Tests.Audio;

/// <summary>Builds small WAVE files: a header, an optional extra chunk and silent 16-bit samples.</summary>
public static class Wav
{
    public static byte[] Make(int rate, int channels, int frames, bool extraChunk = false)
    {
        var data = frames * channels * 2;
        var extra = extraChunk ? 8 + 3 + 1 : 0; // a 3-byte "LIST" chunk and its pad byte
        // The 44 bytes are 12 for RIFF, 24 for the format chunk and 8 for the data chunk's header.
        var bytes = new byte[44 + extra + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own tag and size field, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        var at = 36;
        if (extraChunk)
        {
            "LIST"u8.CopyTo(s[at..]);
            // The size says 3 without the pad byte, yet the next chunk starts 12 bytes on. A
            // reader that does not round odd sizes up would miss the data chunk.
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], 3);
            at += 12;
        }
        "data"u8.CopyTo(s[at..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], data);
        return bytes;
    }
}

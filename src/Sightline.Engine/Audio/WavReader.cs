using System.Buffers.Binary;

namespace Sightline.Engine.Audio;

/// <summary>
/// Reads the header of a RIFF WAVE file: format, sample rate, channels and the number of sample frames. Anything
/// short, inconsistent or unsupported is an <see cref="InvalidDataException"/> that says what is wrong.
/// </summary>
public static class WavReader
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static AudioClip Read(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var data = bytes.AsSpan();
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file.");
        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        long dataBytes = -1;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            var body = at + 8;
            if (size > (uint)(data.Length - body))
            {
                // A data chunk cut short is still a file with less sound in it; any other chunk cut short is broken.
                if (!id.SequenceEqual("data"u8))
                    throw new InvalidDataException($"the '{System.Text.Encoding.ASCII.GetString(id)}' chunk runs past the end of the file.");
                size = (uint)(data.Length - body);
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    throw new InvalidDataException("the format chunk is too short.");
                var fmt = data.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = size;
                break;
            }
            at = body + (int)size + (int)(size & 1); // chunks are padded to an even size
        }
        if (channels == 0)
            throw new InvalidDataException("there is no format chunk before the sound data.");
        if (dataBytes < 0)
            throw new InvalidDataException("there is no sound data chunk.");
        if (format is not (FormatPcm or FormatFloat or FormatExtensible))
            throw new InvalidDataException($"sample format {format} is not PCM or float.");
        if (channels > 8 || rate is <= 0 or > 384000 || bits is not (8 or 16 or 24 or 32) || blockAlign != channels * bits / 8)
            throw new InvalidDataException($"unusable format: {channels} channels, {rate} Hz, {bits} bits, {blockAlign} bytes a frame.");
        return new AudioClip(name, rate, channels, (int)(dataBytes / blockAlign), bytes, ".wav");
    }
}

/*
 * Checks that WAVE files become AudioClips with the right length and channel count, and that
 * damaged ones end in an exception of a known type. Wav.Make builds the input bytes, which go
 * either straight to WavReader.Read or into a file below the asset root that Resources.Load finds
 * by its path without extension. The two routes report the same damage differently: the reader
 * throws InvalidDataException, the loader TemplateException.
 */
using Sightline.Engine.Audio;
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Audio;

public sealed class AudioClipTests : WorldTest
{
    private void WriteSound(string path, byte[] bytes)
    {
        var file = Path.Combine(AssetRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    [Theory]
    [InlineData(22050, 1, 11025, false, 0.5f)]
    [InlineData(44100, 2, 88200, true, 2f)]
    public void AClipLoadsByPathWithItsLength(int rate, int channels, int frames, bool extraChunk, float seconds)
    {
        // Length is frames divided by rate, whatever the channel count: 11025 / 22050 = 0.5 s and
        // 88200 / 44100 = 2 s.
        WriteSound("Sounds/shoot.wav", Wav.Make(rate, channels, frames, extraChunk));

        var clip = Resources.Load<AudioClip>("Sounds/shoot");

        Assert.NotNull(clip);
        Assert.Equal("shoot", clip.Name);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(channels, clip.Channels);
        // A second load returns the cached instance, while a path with no file gives null rather
        // than an exception.
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/shoot"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/none"));
    }

    [Fact]
    public void ADataChunkCutShortGivesTheSoundThatIsThere()
    {
        var full = Wav.Make(8000, 1, 8000);
        // The header still promises 16000 bytes, but only 4000 follow its 44 bytes. That is 2000
        // two-byte frames, or 0.25 s at 8000 Hz.
        var clip = WavReader.Read("cut", full[..(44 + 4000)]);

        Assert.Equal(0.25f, clip.Length, 4);
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var good = Wav.Make(8000, 1, 100);
        // Works on a clone, so one row's damage does not leak into the next.
        byte[] With(Action<byte[]> change)
        {
            var b = (byte[])good.Clone();
            change(b);
            return b;
        }
        // The indexes are offsets in the header Wav.Make writes: 16 format chunk size, 20 format
        // tag, 22 channels, 24 rate, 34 bits per sample. Clearing two rate bytes is enough because
        // 8000 fits in 16 bits. The huge size reads as 2147483647, so adding any offset to it
        // would overflow an int.
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not riff", With(b => b[0] = (byte)'X') },
            { "header only", good[..20] },
            { "no data chunk", good[..36] },
            { "zero channels", With(b => b[22] = 0) },
            { "zero rate", With(b => { b[24] = 0; b[25] = 0; }) },
            { "odd bits", With(b => b[34] = 12) },
            { "compressed", With(b => b[20] = 2) },
            { "format chunk runs past the end", With(b => b[16] = 200) },
            { "huge chunk size", With(b => { b[16] = 0xFF; b[17] = 0xFF; b[18] = 0xFF; b[19] = 0x7F; }) },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileIsAClearErrorNeverACrash(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(what, bytes));
        Assert.False(string.IsNullOrEmpty(e.Message));

        WriteSound("Sounds/broken.wav", bytes);
        // Makes the load below read the bytes just written instead of a cached result.
        Resources.ClearCache();
        Assert.Throws<TemplateException>(() => Resources.Load<AudioClip>("Sounds/broken"));
    }

    [Fact]
    public void AnotherFormatIsRefusedByName()
    {
        WriteSound("Music/theme.ogg", new byte[] { 1, 2, 3 });

        // A sound in another format is an error naming the file, not the null that a missing asset
        // gives.
        var e = Assert.Throws<TemplateException>(() => Resources.Load<AudioClip>("Music/theme"));
        Assert.Contains("theme.ogg", e.Message);
    }
}

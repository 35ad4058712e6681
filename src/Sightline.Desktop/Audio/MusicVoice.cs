/*
 * Keeps one streamed music track in step with an audio source. Open loads a stream over a native
 * copy of the encoded bytes, the play controls switch _playing, and Update, called each frame,
 * sets the levels and feeds the stream while that flag is up. Dispose ends both the stream and its
 * bytes.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sightline.Desktop.Audio;

// A long clip streamed from its file bytes. The stream reads the bytes while it plays, so they are copied to
// native memory that lives as long as the stream.
internal sealed unsafe class MusicVoice : IAudioVoice
{
    private readonly Music _music;
    private readonly byte* _data;
    private bool _playing;

    private MusicVoice(Music music, byte* data)
    {
        _music = music;
        _data = data;
    }

    public static MusicVoice? Open(byte[] file, string fileType)
    {
        // Owned here until a voice takes it over; if the stream is rejected, it is freed below and
        // null is returned.
        var data = (byte*)NativeMemory.Alloc((nuint)file.Length);
        file.AsSpan().CopyTo(new Span<byte>(data, file.Length));
        var type = Marshal.StringToHGlobalAnsi(fileType);
        try
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, file.Length);
            if (Raylib.IsMusicValid(music))
                return new MusicVoice(music, data);
        }
        finally
        {
            Marshal.FreeHGlobal(type);
        }
        NativeMemory.Free(data);
        return null;
    }

    public int PlayCount { get; set; }

    public bool IsPaused { get; set; }

    public void Play()
    {
        // Stopping first rewinds the stream, so a repeated play starts from the beginning.
        Raylib.StopMusicStream(_music);
        Raylib.PlayMusicStream(_music);
        _playing = true;
    }

    public void Stop()
    {
        Raylib.StopMusicStream(_music);
        _playing = false;
    }

    public void Pause()
    {
        Raylib.PauseMusicStream(_music);
        _playing = false;
    }

    public void Resume()
    {
        Raylib.ResumeMusicStream(_music);
        _playing = true;
    }

    public void Update(float volume, float pitch, float pan, bool loop, bool shouldSound)
    {
        Raylib.SetMusicVolume(_music, volume);
        Raylib.SetMusicPitch(_music, pitch);
        Raylib.SetMusicPan(_music, RaylibPan.From(pan));
        // The looping flag lives in the struct and the field is readonly, so it is set on a copy
        // that refers to the same native stream.
        var music = _music;
        music.Looping = loop;
        if (_playing)
            Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        Raylib.StopMusicStream(_music);
        // The stream reads from _data, so it must be unloaded before those bytes are freed.
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_data);
    }
}

namespace Sightline.Engine.Audio;

/// <summary>
/// The enabled audio sources, advanced at the start of each frame by the frame's unscaled time (sound
/// runs on during a pause of game time unless <see cref="AudioListener.Pause"/> is set). Outputs read
/// <see cref="Sources"/> after each frame.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> Live = new(32);

    public static IReadOnlyList<AudioSource> Sources => Live;

    internal static void Add(AudioSource source)
    {
        if (!Live.Contains(source))
            Live.Add(source);
    }

    internal static void Remove(AudioSource source) => Live.Remove(source);

    internal static void Advance(float dt)
    {
        if (AudioListener.Pause || !(dt > 0f))
            return;
        for (var i = 0; i < Live.Count; i++)
            Live[i].Advance(dt);
    }

    internal static void Reset()
    {
        Live.Clear();
        AudioListener.ResetAll();
    }
}

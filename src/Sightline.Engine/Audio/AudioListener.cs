namespace Sightline.Engine.Audio;

/// <summary>The ear: positional sound is heard from its object. The last one enabled is the one that hears.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;
    private static readonly List<AudioListener> Listeners = new(2);

    /// <summary>The listener that hears, or null.</summary>
    public static AudioListener? Current => Listeners.Count == 0 ? null : Listeners[^1];

    /// <summary>Master volume of everything, 0 to 1.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every source where it is (play heads stop, outputs pause).</summary>
    public static bool Pause { get; set; }

    internal static void ResetAll()
    {
        Listeners.Clear();
        _volume = 1f;
        Pause = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Listeners.Remove(this);
        Listeners.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Listeners.Remove(this);
    }
}

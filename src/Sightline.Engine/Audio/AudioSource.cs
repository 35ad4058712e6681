using System.Numerics;

namespace Sightline.Engine.Audio;

/// <summary>
/// A player of one clip at its object's position. The state is kept here, in game frames: a clip that is not
/// looping stops by itself once its length (divided by the pitch) has passed in unscaled time. The desktop
/// output plays what this state says. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _time;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0.01 to 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 3f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Starts playing when the source is enabled (object created or activated) with a clip.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 plays flat (music, interface), 1 fully at the object's position.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Distance within which a positional sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The near distance is a finite number > 0.");
    }

    /// <summary>Distance beyond which a positional sound gets no quieter.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The far distance is a finite number > 0.");
    }

    /// <summary>The mixer group the sound goes through, or null for straight out.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public AudioPlayState State { get; private set; }

    public bool IsPlaying => State == AudioPlayState.Playing;

    /// <summary>Grows at every <see cref="Play"/>, so that an output can tell a restart from a sound that goes on.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    [NotSerialized]
    public float Time
    {
        get => _time;
        set
        {
            var length = Clip?.Length ?? 0f;
            _time = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, length);
        }
    }

    public Vector3 Position => Transform.Position;

    /// <summary>Plays the clip from the start (again, if it was playing). Nothing happens without a clip.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled)
            return;
        _time = 0f;
        State = AudioPlayState.Playing;
        PlayCount++;
    }

    public void Stop()
    {
        State = AudioPlayState.Stopped;
        _time = 0f;
    }

    public void Pause()
    {
        if (State == AudioPlayState.Playing)
            State = AudioPlayState.Paused;
    }

    public void UnPause()
    {
        if (State == AudioPlayState.Paused)
            State = AudioPlayState.Playing;
    }

    /// <summary>
    /// The share of full amplitude the sound has for a listener: volume, mute, the mixer group's level, the
    /// listener's volume, and for positional sound the fall-off min / distance between the near and far distances.
    /// </summary>
    public float EffectiveVolume(AudioListener? listener)
    {
        if (Mute)
            return 0f;
        var gain = _volume * (OutputAudioMixerGroup?.Gain ?? 1f) * AudioListener.Volume;
        if (_spatialBlend > 0f && listener != null)
        {
            var d = Vector3.Distance(Position, listener.Transform.Position);
            var near = MathF.Min(_minDistance, _maxDistance);
            var clamped = Math.Clamp(d, near, MathF.Max(_minDistance, _maxDistance));
            var falloff = near / clamped;
            gain *= 1f + (falloff - 1f) * _spatialBlend;
        }
        return gain;
    }

    /// <summary>Left -1 to right 1 as heard by the listener; 0 for flat sound.</summary>
    public float Pan(AudioListener? listener)
    {
        if (_spatialBlend <= 0f || listener == null)
            return 0f;
        var offset = Position - listener.Transform.Position;
        var right = listener.Transform.Right;
        var len = offset.Length();
        return len < 1e-5f ? 0f : Math.Clamp(Vector3.Dot(offset / len, right), -1f, 1f) * _spatialBlend;
    }

    /// <summary>Moves the play head by <paramref name="dt"/> seconds of real frame time.</summary>
    internal void Advance(float dt)
    {
        if (State != AudioPlayState.Playing)
            return;
        var length = Clip?.Length ?? 0f;
        _time += dt * _pitch;
        if (_time < length - 1e-6f) // frame times summed in floats land a hair short of the end
            return;
        if (Loop && length > 0f)
            _time %= length;
        else
            Stop();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AudioSystem.Add(this);
        if (PlayOnAwake && Clip != null)
            Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
        AudioSystem.Remove(this);
    }
}

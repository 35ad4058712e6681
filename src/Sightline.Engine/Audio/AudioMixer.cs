namespace Sightline.Engine.Audio;

/// <summary>
/// A mixer asset: groups that feed each other up to a master, and named exposed parameters in decibels that set
/// the groups' volumes.
/// <code>
/// { "$type": "AudioMixer",
///   "parameters": { "MasterVolume": 0, "MusicVolume": 0 },
///   "groups": [ { "name": "Master", "volumeParameter": "MasterVolume" },
///               { "name": "Music", "parent": "Master", "volumeParameter": "MusicVolume" } ] }
/// </code>
/// </summary>
public sealed class AudioMixer : ScriptableObject
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    public Dictionary<string, float> parameters = new();
    public List<AudioMixerGroupSettings> groups = new();

    private readonly Dictionary<string, float> _values = new();
    private readonly Dictionary<string, float> _defaults = new();
    private readonly List<AudioMixerGroup> _groups = new();

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Sets an exposed parameter, clamped to [-80, 20] dB; false when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_defaults.ContainsKey(name) || float.IsNaN(value))
            return false;
        _values[name] = Math.Clamp(value, MinDecibels, MaxDecibels);
        return true;
    }

    /// <summary>The value of an exposed parameter; false when the mixer has no such parameter.</summary>
    public bool GetFloat(string name, out float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _values.TryGetValue(name, out value);
    }

    /// <summary>Puts a parameter back to its value in the asset.</summary>
    public bool ClearFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_defaults.TryGetValue(name, out var d))
            return false;
        _values[name] = d;
        return true;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
        {
            if (g.Name == name)
                return g;
        }
        return null;
    }

    public static float DecibelsToGain(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);

    protected override void OnEnable()
    {
        base.OnEnable();
        Rebuild();
    }

    /// <summary>Builds the groups and parameter values again from <see cref="parameters"/> and <see cref="groups"/>.</summary>
    public void Rebuild()
    {
        _values.Clear();
        _defaults.Clear();
        _groups.Clear();
        foreach (var (name, value) in parameters)
        {
            if (!float.IsFinite(value))
                throw new InvalidOperationException($"mixer parameter '{name}' is not a finite number.");
            _defaults[name] = _values[name] = Math.Clamp(value, MinDecibels, MaxDecibels);
        }
        foreach (var s in groups)
        {
            if (string.IsNullOrEmpty(s.name))
                throw new InvalidOperationException("a mixer group needs a name.");
            if (FindGroup(s.name) != null)
                throw new InvalidOperationException($"mixer group '{s.name}' is listed twice.");
            if (!string.IsNullOrEmpty(s.volumeParameter) && !_defaults.ContainsKey(s.volumeParameter))
                throw new InvalidOperationException($"mixer group '{s.name}' uses the parameter '{s.volumeParameter}', which is not among the parameters.");
            _groups.Add(new AudioMixerGroup(this, s.name, s.volumeParameter ?? ""));
        }
        for (var i = 0; i < groups.Count; i++)
        {
            var parentName = groups[i].parent;
            if (string.IsNullOrEmpty(parentName))
                continue;
            _groups[i].Parent = FindGroup(parentName) ??
                                throw new InvalidOperationException($"mixer group '{groups[i].name}' feeds '{parentName}', which is not a group.");
        }
        foreach (var g in _groups)
        {
            var steps = 0;
            for (var p = g.Parent; p != null; p = p.Parent)
            {
                if (++steps > _groups.Count)
                    throw new InvalidOperationException($"mixer group '{g.Name}' feeds itself through its parents.");
            }
        }
    }
}

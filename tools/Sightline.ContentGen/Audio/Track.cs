namespace Sightline.ContentGen.Audio;

/// <summary>
/// A buffer of samples that voices are mixed into. A looping track wraps what runs past its end back to the
/// start, so the loop point is seamless.
/// </summary>
public sealed class Track
{
    public const int SampleRate = 22050;

    private readonly float[] _samples;

    public Track(float seconds, bool loop = false)
    {
        _samples = new float[Math.Max(1, (int)(seconds * SampleRate))];
        Loop = loop;
    }

    public bool Loop { get; }
    public int Length => _samples.Length;
    public float Seconds => (float)_samples.Length / SampleRate;

    /// <summary>Mixes a voice in: f(t) for t in [0, duration) seconds after the start time.</summary>
    public void Add(float start, float duration, Func<float, float> voice, float gain = 1f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index >= _samples.Length)
            {
                if (!Loop)
                    break;
                index %= _samples.Length;
            }
            _samples[index] += voice((float)i / SampleRate) * gain;
        }
    }

    /// <summary>Scales the loudest sample to the given peak and fades the last milliseconds of a one-shot.</summary>
    public float[] Finish(float peak = 0.89f)
    {
        var max = 1e-6f;
        foreach (var s in _samples)
            max = MathF.Max(max, MathF.Abs(s));
        var scale = peak / max;
        var result = new float[_samples.Length];
        var fade = Loop ? 0 : Math.Min(_samples.Length, SampleRate / 200);
        for (var i = 0; i < result.Length; i++)
        {
            var f = i >= result.Length - fade ? (float)(result.Length - i) / fade : 1f;
            result[i] = _samples[i] * scale * f;
        }
        return result;
    }

    public void SaveWav(string path, float peak = 0.89f)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, WavWriter.Encode(Finish(peak), SampleRate));
    }
}

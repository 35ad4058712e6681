namespace Sightline.ContentGen.Audio;

/// <summary>Oscillators, envelopes and noise, each a plain function of time in seconds.</summary>
public static class Synth
{
    private const float Tau = MathF.PI * 2f;

    public static float Sine(float phase) => MathF.Sin(Tau * phase);

    public static float Square(float phase) => Frac(phase) < 0.5f ? 1f : -1f;

    public static float Saw(float phase) => 2f * Frac(phase) - 1f;

    public static float Triangle(float phase) => 4f * MathF.Abs(Frac(phase) - 0.5f) - 1f;

    public static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>The phase of a tone sliding exponentially from f0 to f1 over the given time, then holding f1.</summary>
    public static float SweepPhase(float t, float f0, float f1, float time)
    {
        if (time <= 0 || f0 == f1)
            return f1 * t;
        var k = MathF.Log(f1 / f0) / time;
        var tt = MathF.Min(t, time);
        var phase = f0 * (MathF.Exp(k * tt) - 1f) / k;
        return phase + (t > time ? f1 * (t - time) : 0f);
    }

    /// <summary>A quick rise then an exponential fall to about 0.1% at the decay time.</summary>
    public static float Decay(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-6.9f * (t - attack) / MathF.Max(decay, 1e-4f));

    /// <summary>Attack, hold at 1, release to 0 at the end.</summary>
    public static float Gate(float t, float attack, float length, float release) =>
        t < attack ? t / attack : t < length ? 1f : t < length + release ? 1f - (t - length) / release : 0f;

    /// <summary>White noise fixed by the sample index, so renders repeat exactly.</summary>
    public static float Noise(float t, int seed = 0)
    {
        unchecked
        {
            var n = (uint)(int)(t * Track.SampleRate) * 747796405u + (uint)seed * 2891336453u;
            n = ((n >> (int)((n >> 28) + 4)) ^ n) * 277803737u;
            n = (n >> 22) ^ n;
            return (n & 0xFFFF) / 32767.5f - 1f;
        }
    }

    /// <summary>Noise smoothed over a window (a cheap low-pass): bassy rumble for larger windows.</summary>
    public static float DarkNoise(float t, int window, int seed = 0)
    {
        var sum = 0f;
        var step = 1f / Track.SampleRate;
        for (var i = 0; i < window; i++)
            sum += Noise(t - i * step, seed);
        return sum / MathF.Sqrt(window);
    }

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}

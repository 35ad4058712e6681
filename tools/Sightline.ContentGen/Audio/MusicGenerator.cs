using static Sightline.ContentGen.Audio.Synth;

namespace Sightline.ContentGen.Audio;

/// <summary>
/// The music loops: a calm menu and ambience loop, a driving action loop, and a calm loop for each look of the
/// levels (offices, docks, labs, headquarters), each eight bars of a four-chord progression with bass, pad,
/// arpeggio and drums, rendered so the end runs into the start.
/// </summary>
public static class MusicGenerator
{
    private static readonly (string Name, int Bpm, int[] Roots, bool Action)[] Loops =
    [
        ("BGM_NORMAL", 96, [57, 53, 48, 55], false),
        ("BGM_ACTION", 128, [52, 48, 55, 50], true),
        ("BGM_OFFICES", 100, [55, 52, 48, 50], false),
        ("BGM_DOCKS", 84, [50, 46, 53, 48], false),
        ("BGM_LABS", 108, [59, 55, 52, 57], false),
        ("BGM_HQ", 92, [53, 49, 56, 51], false),
    ];

    public static int Count => Loops.Length;

    public static void WriteAll(string musicDir)
    {
        foreach (var (name, bpm, roots, action) in Loops)
            Render(bpm, roots, action).SaveWav(Path.Combine(musicDir, name + ".wav"), action ? 0.75f : 0.7f);
    }

    public static Track Render(int bpm, int[] roots, bool action)
    {
        const int Bars = 8;
        var beat = 60f / bpm;
        var track = new Track(Bars * 4 * beat, loop: true);
        for (var bar = 0; bar < Bars; bar++)
        {
            var root = roots[bar % roots.Length];
            var minor = bar % 4 != 3;
            int[] chord = [root, root + (minor ? 3 : 4), root + 7];
            var barStart = bar * 4 * beat;

            // Pad: the chord held over the bar.
            foreach (var n in chord)
            {
                var f = Midi(n + 12);
                track.Add(barStart, 4 * beat + 0.3f, t => (Triangle(f * t) * 0.6f + Sine(f * 1.005f * t) * 0.4f) * Gate(t, 0.25f, 4 * beat - 0.1f, 0.4f), action ? 0.10f : 0.14f);
            }
            // Bass: root on the beats (eighths in action).
            var bassStep = action ? beat / 2 : beat;
            for (var s = 0; s < 4 * beat / bassStep - 0.01f; s++)
            {
                var f = Midi(root - 12 + (action && s % 4 == 3 ? 7 : 0));
                track.Add(barStart + s * bassStep, bassStep, t => (Saw(f * t) * 0.4f + Sine(f * t) * 0.6f) * Decay(t, 0.005f, bassStep * 1.2f), 0.35f);
            }
            // Arpeggio: sixteenths in action, eighths otherwise.
            var arpStep = action ? beat / 4 : beat / 2;
            var arpCount = (int)MathF.Round(4 * beat / arpStep);
            for (var s = 0; s < arpCount; s++)
            {
                var n = chord[s % 3] + 24 + (s % 6 >= 3 ? 12 : 0);
                var f = Midi(n);
                track.Add(barStart + s * arpStep, arpStep * 1.5f, t => (action ? Square(f * t) * 0.35f : Sine(f * t)) * Decay(t, 0.003f, arpStep * 1.4f), action ? 0.09f : 0.08f);
            }
            // Drums.
            for (var b = 0; b < 4; b++)
            {
                var at = barStart + b * beat;
                if (action || b % 2 == 0)
                    track.Add(at, 0.3f, t => Sine(SweepPhase(t, 150f, 45f, 0.08f)) * Decay(t, 0.002f, 0.28f), action ? 0.6f : 0.4f);
                if (b % 2 == 1)
                    track.Add(at, 0.2f, t => (Noise(t, 3) * 0.7f + Sine(190f * t) * 0.3f) * Decay(t, 0.001f, 0.16f), action ? 0.35f : 0.18f);
                for (var h = 0; h < (action ? 4 : 2); h++)
                {
                    var hatAt = at + h * beat / (action ? 4 : 2);
                    track.Add(hatAt, 0.05f, t => (Noise(t, 5) - DarkNoise(t, 3, 5) * 0.5f) * Decay(t, 0.0005f, 0.04f), action ? 0.12f : 0.07f);
                }
            }
        }
        return track;
    }
}

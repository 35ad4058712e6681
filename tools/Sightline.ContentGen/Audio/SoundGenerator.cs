/*
 * Builds short one-shot sounds in code by layering oscillators and noise from Synth into a Track.
 * The table maps each file name to a function that renders its sound, and WriteAll runs them all
 * and saves the results as WAV files. Each recipe makes a fresh Track and adds voices as functions
 * of the time since that voice began, shaped by an envelope. Noise is seeded, so repeated renders
 * give the same samples. Track.Finish scales the mix to a fixed peak, so gains set the balance
 * between layers, not the final loudness.
 */
using static Sightline.ContentGen.Audio.Synth;

namespace Sightline.ContentGen.Audio;

/// <summary>
/// Every sound effect. Files named after a sound id ("SFX_SHOOT") are the ones the sound table indexes; the
/// others (per weapon, melee, doors, the elevator, ...) are there for the game to use as it grows.
/// </summary>
public static class SoundGenerator
{
    /// <summary>
    /// The values are functions, so nothing is rendered until one is called, and each call renders
    /// again. Keys become file names without the extension.
    /// </summary>
    public static IReadOnlyDictionary<string, Func<Track>> All { get; } = new Dictionary<string, Func<Track>>
    {
        ["SFX_SONIC_BRAND"] = Brand,
        ["SFX_SHOOT"] = () => Gunshot(0.28f, 900f, 140f, 1),
        ["SFX_IMPACT"] = Impact,
        ["SFX_WIN"] = () => Arpeggio([72, 76, 79, 84], 0.11f, 0.6f),
        ["SFX_LOSE"] = () => Arpeggio([67, 63, 60, 55], 0.18f, 0.7f, saw: true),
        ["SFX_PICKUP"] = () => Blip(660f, 1320f, 0.16f),
        ["SFX_SELECT"] = Click,
        ["SFX_SPIN"] = ReelSpin,
        ["SFX_BODY_CASH"] = () => Coins(7, 0.5f, 3),
        ["SFX_COIN_COLLECT"] = () => Ding(1568f, 0.35f),
        ["SFX_COIN_DROP"] = () => Coins(2, 0.25f, 9),
        ["shoot_pistol"] = () => Gunshot(0.25f, 1000f, 160f, 2),
        ["shoot_smg"] = () => Gunshot(0.14f, 1400f, 220f, 3),
        ["shoot_shotgun"] = () => Gunshot(0.5f, 500f, 70f, 4, boom: 1.4f),
        ["shoot_rifle"] = () => Gunshot(0.35f, 1200f, 110f, 5, boom: 1.1f),
        ["shoot_minigun"] = () => Gunshot(0.1f, 1600f, 260f, 6),
        ["melee_swing"] = Swing,
        ["hit"] = Impact,
        ["death"] = Death,
        ["elevator"] = Elevator,
        ["door"] = Door,
        ["alert"] = () => Arpeggio([88, 93], 0.08f, 0.2f, square: true),
        ["reel_stop"] = () => Ding(880f, 0.25f, thunk: true),
    };

    public static void WriteAll(string soundsDir)
    {
        foreach (var (name, make) in All)
            make().SaveWav(Path.Combine(soundsDir, name + ".wav"));
    }

    /// <summary>
    /// Three layers: a short noise crack, a longer dull rumble and a falling tone. Envelope times
    /// follow length, so a short shot is also a tighter one; the seed makes weapons differ in their
    /// noise.
    /// </summary>
    private static Track Gunshot(float length, float crack, float body, int seed, float boom = 0.8f)
    {
        var track = new Track(length);
        track.Add(0, length, t => Noise(t, seed) * Decay(t, 0.001f, length * 0.35f), 0.9f);
        // The shifted seed gives this layer a different noise from the crack above, so the two
        // don't simply reinforce each other.
        track.Add(0, length, t => DarkNoise(t, 6, seed + 50) * Decay(t, 0.002f, length * 0.8f), 0.5f);
        // The pitch falls from crack to body in 0.05 seconds whatever the length, then holds at
        // body.
        track.Add(0, length, t => Sine(SweepPhase(t, crack, body, 0.05f)) * Decay(t, 0.001f, length * 0.6f), boom);
        return track;
    }

    private static Track Impact()
    {
        var track = new Track(0.2f);
        track.Add(0, 0.2f, t => Sine(SweepPhase(t, 320f, 90f, 0.08f)) * Decay(t, 0.001f, 0.15f), 1f);
        track.Add(0, 0.2f, t => DarkNoise(t, 4, 7) * Decay(t, 0.001f, 0.06f), 0.6f);
        return track;
    }

    /// <summary>
    /// With both flags set, saw wins over square; with neither, the voice is a triangle with a
    /// quiet octave above.
    /// </summary>
    private static Track Arpeggio(int[] notes, float step, float tail, bool saw = false, bool square = false)
    {
        // One step per note plus the tail. The winning sound lasts 4 * 0.11 + 0.6 = 1.04 seconds.
        var track = new Track(step * notes.Length + tail);
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Midi(notes[i]);
            var last = i == notes.Length - 1;
            // The last note starts one step before the tail, so tail + step takes it exactly to
            // the end of the track. Earlier notes last 1.6 steps and overlap the next one.
            var length = last ? tail + step : step * 1.6f;
            track.Add(i * step, length, t =>
                (saw ? Saw(f * t) * 0.5f : square ? Square(f * t) * 0.4f : Triangle(f * t) * 0.8f + Sine(2 * f * t) * 0.2f)
                * Decay(t, 0.005f, length), 1f);
        }
        return track;
    }

    /// <summary>
    /// The slide takes half the length and the end pitch then holds: the pickup goes from 660 to
    /// 1320 Hz in 0.08 seconds.
    /// </summary>
    private static Track Blip(float f0, float f1, float length)
    {
        var track = new Track(length);
        track.Add(0, length, t => Square(SweepPhase(t, f0, f1, length * 0.5f)) * 0.5f * Decay(t, 0.003f, length), 1f);
        return track;
    }

    private static Track Click()
    {
        var track = new Track(0.06f);
        track.Add(0, 0.06f, t => (Sine(1800f * t) * 0.6f + Noise(t, 11) * 0.4f) * Decay(t, 0.0005f, 0.03f), 1f);
        return track;
    }

    private static Track Ding(float f, float length, bool thunk = false)
    {
        var track = new Track(length);
        // The overtone at 2.76 times the pitch is not a whole multiple, which sounds metallic. It
        // passes through both envelopes, so it dies away before the main tone.
        track.Add(0, length, t => (Sine(f * t) + 0.4f * Sine(2.76f * f * t) * Decay(t, 0.001f, length * 0.3f)) * Decay(t, 0.002f, length), 1f);
        if (thunk)
            track.Add(0, 0.08f, t => Sine(SweepPhase(t, 220f, 80f, 0.05f)) * Decay(t, 0.001f, 0.07f), 1f);
        return track;
    }

    private static Track Coins(int count, float spread, int seed)
    {
        // The extra 0.3 seconds leaves room for the last coin: it starts before spread + 0.02 and
        // rings for 0.25.
        var track = new Track(spread + 0.3f);
        for (var i = 0; i < count; i++)
        {
            // Even spacing with up to 0.02 seconds of seeded jitter either way. The cast to float
            // matters: whole-number division would give 0 for each coin.
            var at = spread * (i / (float)count) + 0.02f * Synth.Noise(i * 0.01f, seed);
            var f = 2000f + 800f * MathF.Abs(Synth.Noise(i * 0.02f, seed + 1));
            // Jitter can push the first coin below zero, and Track.Add would then index before the
            // start of its buffer, hence the clamp.
            track.Add(MathF.Max(0, at), 0.25f, t => (Sine(f * t) + 0.5f * Sine(1.5f * f * t)) * Decay(t, 0.001f, 0.2f), 0.6f);
        }
        return track;
    }

    private static Track ReelSpin()
    {
        const float Length = 1.6f;
        var track = new Track(Length);
        // Ticks that slow down as the reel winds to a stop.
        var at = 0f;
        var gap = 0.045f;
        // Each gap is 4.5% longer than the one before, which gives 21 ticks, the last at about
        // 1.41 seconds. Stopping 0.1 seconds early lets that 0.04 second tick finish.
        while (at < Length - 0.1f)
        {
            track.Add(at, 0.04f, t => (Square(1200f * t) * 0.3f + Noise(t, 13) * 0.5f) * Decay(t, 0.0005f, 0.03f), 0.8f);
            at += gap;
            gap *= 1.045f;
        }
        track.Add(0, Length, t => DarkNoise(t, 12, 14) * 0.15f * Gate(t, 0.05f, Length - 0.3f, 0.25f), 1f);
        return track;
    }

    private static Track Swing()
    {
        var track = new Track(0.25f);
        // The smoothing window grows from 3 to 12 samples, so the swish gets duller as it passes.
        // The half sine starts and ends at zero, with its peak in the middle.
        track.Add(0, 0.25f, t => DarkNoise(t, 3 + (int)(t * 40), 21) * MathF.Sin(MathF.PI * t / 0.25f), 0.8f);
        return track;
    }

    private static Track Death()
    {
        var track = new Track(0.6f);
        track.Add(0, 0.6f, t => Saw(SweepPhase(t, 300f, 60f, 0.5f)) * 0.5f * Decay(t, 0.01f, 0.55f), 1f);
        track.Add(0, 0.3f, t => DarkNoise(t, 8, 31) * Decay(t, 0.001f, 0.25f), 0.7f);
        return track;
    }

    private static Track Elevator()
    {
        const float Length = 2.2f;
        var track = new Track(Length);
        // The hum holds until 1.7 seconds and fades over 0.5, reaching silence just as the track
        // ends.
        track.Add(0, Length, t => (Sine(55f * t) * 0.6f + Saw(110f * t) * 0.1f + DarkNoise(t, 16, 41) * 0.3f) * Gate(t, 0.3f, Length - 0.5f, 0.5f), 1f);
        // The second tone's phase is held at 0 for the first 0.2 seconds, so it enters from zero
        // without a jump.
        track.Add(Length - 0.45f, 0.45f, t => (Sine(1319f * t) + Sine(1047f * MathF.Max(0, t - 0.2f)) * (t > 0.2f ? 1 : 0)) * Decay(t, 0.005f, 0.45f) * 0.5f, 1f);
        return track;
    }

    private static Track Door()
    {
        const float Length = 0.7f;
        var track = new Track(Length);
        // The slide noise fades between 0.5 and 0.65 seconds, under the closing thud that starts
        // at 0.58.
        track.Add(0, Length, t => DarkNoise(t, 10, 51) * Gate(t, 0.05f, Length - 0.2f, 0.15f) * 0.5f, 1f);
        track.Add(Length - 0.12f, 0.12f, t => Sine(SweepPhase(t, 180f, 70f, 0.06f)) * Decay(t, 0.001f, 0.1f), 1f);
        return track;
    }

    private static Track Brand()
    {
        var track = Arpeggio([67, 71, 74, 79], 0.09f, 0.9f);
        // The low note enters one step after the fourth note and ends with the track: 0.36 + 0.9 =
        // 4 * 0.09 + 0.9. Track.Add drops whatever runs past the end, so change these numbers
        // together.
        track.Add(0.36f, 0.9f, t => Sine(Midi(55) * t) * Decay(t, 0.01f, 0.9f), 0.5f);
        return track;
    }
}

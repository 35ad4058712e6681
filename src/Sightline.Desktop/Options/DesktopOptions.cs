using System.Globalization;

namespace Sightline.Desktop.Options;

/// <summary>
/// The command line. Options the desktop shell knows are read here; every other "--name [value]" is kept in
/// <see cref="GameOptions"/> for the game ("--lang EN", "--view HUD", "--autoplay"), so new options need no
/// change here: read them with <see cref="Get"/> / <see cref="Has"/>.
/// </summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }

    /// <summary>Fixed frame time in seconds for deterministic stepping; null steps by the real frame time.</summary>
    public float? FixedDt { get; private set; }
    public int Seed { get; private set; }

    /// <summary>
    /// Every this many frames the host tells the game the window lost focus, and the next frame that it got it
    /// back, as switching to another window and back does (0: only real focus changes).
    /// </summary>
    public int FocusFlip { get; private set; }

    /// <summary>The assets folder to load from instead of the one beside the program (a freshly built level set).</summary>
    public string? AssetsDir { get; private set; }
    public bool Stats { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>Options meant for the game, by name without the dashes; a flag has the value "".</summary>
    public IReadOnlyDictionary<string, string> GameOptions => _game;

    private readonly Dictionary<string, string> _game = new(StringComparer.Ordinal);

    public bool Has(string name) => _game.ContainsKey(name);

    public string? Get(string name) => _game.GetValueOrDefault(name);

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new OptionsException($"Unexpected argument '{arg}'; options start with '--'.");
            var name = arg[2..];
            string? inline = null;
            var eq = name.IndexOf('=');
            if (eq >= 0)
            {
                inline = name[(eq + 1)..];
                name = name[..eq];
            }
            string Value()
            {
                if (inline != null)
                    return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"Option --{name} needs a value.");
                return args[++i];
            }
            switch (name)
            {
                case "data-dir": o.DataDir = Value(); break;
                case "assets": o.AssetsDir = Value(); break;
                case "headless": o.Headless = true; break;
                case "frames": o.Frames = ParseInt(name, Value(), 1); break;
                case "screenshot": o.Screenshot = Value(); break;
                case "fixed-dt":
                    var dt = ParseFloat(name, Value());
                    if (!(dt > 0 && dt <= 1))
                        throw new OptionsException($"Option --fixed-dt must be a number of seconds in (0, 1], got {dt}.");
                    o.FixedDt = dt;
                    break;
                case "seed": o.Seed = ParseInt(name, Value(), int.MinValue); break;
                case "stats": o.Stats = true; break;
                case "focus-flip": o.FocusFlip = ParseInt(name, Value(), 2); break;
                case "width": o.Width = ParseInt(name, Value(), 64); break;
                case "height": o.Height = ParseInt(name, Value(), 64); break;
                default:
                    // Game options: a value follows unless the next word is another option.
                    o._game[name] = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "");
                    break;
            }
        }
        if (o.Headless && o.Screenshot != null)
            throw new OptionsException("--screenshot needs a window; leave out --headless.");
        if (o.Screenshot != null && o.Frames == 0)
            throw new OptionsException("--screenshot saves the last of --frames N frames; give --frames too.");
        // The autoplay bot and the monkey quit by themselves once they are done.
        if (o.Headless && o.Frames == 0 && !o.Has("autoplay") && !o.Has("monkey"))
            throw new OptionsException("--headless needs --frames N (or --autoplay, or --monkey SECONDS), or it would never end.");
        if (o.Has("monkey") && !(float.TryParse(o.Get("monkey"), NumberStyles.Float, CultureInfo.InvariantCulture, out var monkey) && monkey > 0 && float.IsFinite(monkey)))
            throw new OptionsException($"Option --monkey needs the seconds of play to run, a number above 0, got '{o.Get("monkey")}'.");
        return o;
    }

    public const string Usage =
        "Options: --data-dir DIR  --assets DIR  --headless  --frames N  --screenshot FILE.png  --fixed-dt SECONDS  --seed N  --stats\n" +
        "         --width PX  --height PX  --autoplay (the bot plays every level and quits)\n" +
        "         --monkey SECONDS (random taps for that much play, checking the game after every frame);\n" +
        "         --bot idle|naive|skilled  --attempts N  --focus-flip FRAMES;\n" +
        "         any other --name [value] goes to the game.";

    private static int ParseInt(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new OptionsException($"Option --{name} needs a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, got '{text}'.");
        return v;
    }

    private static float ParseFloat(string name, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            throw new OptionsException($"Option --{name} needs a number, got '{text}'.");
        return v;
    }
}

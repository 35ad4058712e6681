namespace Sightline.Game.Host;

/// <summary>How the stand-in ad network behaves: fill and failure rates, delays, screen lengths. Tests pin them.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Share of loads that fill (0 .. 1); the rest fail with error code 204 (no fill).</summary>
    public double FillRate = 0.9;

    /// <summary>Share of shows that fail to display (0 .. 1).</summary>
    public double DisplayFailureRate;

    public float MinLoadSeconds = 0.5f;
    public float MaxLoadSeconds = 2.0f;

    /// <summary>Seconds an interstitial stays before it closes by itself (0: only its close button closes it).</summary>
    public float InterstitialAutoCloseSeconds = 5f;

    /// <summary>Seconds of the rewarded video's countdown; the reward comes when it ends.</summary>
    public float RewardedSeconds = 5f;

    /// <summary>Seed of the network's dice, so a run is repeatable.</summary>
    public int Seed = 1;

    public const string SETTINGS_FILE = "adnetwork.ini";
    private const int MAX_FILE_BYTES = 4096;

    /// <summary>
    /// The settings in "adnetwork.ini" of the data folder ("fill_rate = 0.5", "display_failure_rate",
    /// "min_load_seconds", "max_load_seconds", "interstitial_seconds", "rewarded_seconds", "seed"); defaults for
    /// what is missing; an unreadable or invalid file gives the defaults (logged).
    /// </summary>
    public static AdNetworkSettings Load(string path)
    {
        var settings = new AdNetworkSettings();
        if (!File.Exists(path))
            return settings;
        try
        {
            if (new FileInfo(path).Length > MAX_FILE_BYTES)
                throw new InvalidDataException("the file is too big");
            foreach (var line in File.ReadAllLines(path))
            {
                var eq = line.IndexOf('=');
                if (eq <= 0 || line.TrimStart().StartsWith('#'))
                    continue;
                var key = line[..eq].Trim();
                var text = line[(eq + 1)..].Trim();
                if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value))
                    throw new InvalidDataException($"'{key}' is not a number: {text}");
                switch (key)
                {
                    case "fill_rate": settings.FillRate = value; break;
                    case "display_failure_rate": settings.DisplayFailureRate = value; break;
                    case "min_load_seconds": settings.MinLoadSeconds = (float)value; break;
                    case "max_load_seconds": settings.MaxLoadSeconds = (float)value; break;
                    case "interstitial_seconds": settings.InterstitialAutoCloseSeconds = (float)value; break;
                    case "rewarded_seconds": settings.RewardedSeconds = (float)value; break;
                    case "seed": settings.Seed = (int)value; break;
                }
            }
            settings.Validate();
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Vantry.Logger.Error("The ad network settings are not used: " + e.Message, "[Exception Catched]");
            return new AdNetworkSettings();
        }
    }

    public void Validate()
    {
        if (FillRate is < 0 or > 1 || DisplayFailureRate is < 0 or > 1)
            throw new ArgumentOutOfRangeException(nameof(FillRate), "Ad fill and failure rates are shares between 0 and 1.");
        if (MinLoadSeconds < 0 || MaxLoadSeconds < MinLoadSeconds)
            throw new ArgumentOutOfRangeException(nameof(MaxLoadSeconds), "Ad load delays need 0 <= min <= max.");
        if (InterstitialAutoCloseSeconds < 0 || RewardedSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(RewardedSeconds), "Ad screen lengths can't be negative.");
    }
}

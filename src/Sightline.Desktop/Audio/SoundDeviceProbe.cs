namespace Sightline.Desktop.Audio;

/// <summary>
/// Tells beforehand when a Linux machine plainly has nothing to play sound on: no sound card listed by the kernel
/// and no sound server (PulseAudio, PipeWire, JACK) to talk to. Opening the device there only fills the console
/// with the sound library's complaints before it gives up, so the output skips it. Anywhere else, and whenever
/// there is a trace of a device, the answer is "try".
/// </summary>
public static class SoundDeviceProbe
{
    public const string CardsFile = "/proc/asound/cards";

    /// <summary>False only on Linux with no sound card and no sound server in sight.</summary>
    public static bool WorthOpening() =>
        !OperatingSystem.IsLinux() || WorthOpening(ReadOrNull(CardsFile), Environment.GetEnvironmentVariable, Path.Exists);

    /// <summary>The decision from the kernel's card list (null when it cannot be read), the environment and the file system.</summary>
    public static bool WorthOpening(string? cardsList, Func<string, string?> environment, Func<string, bool> pathExists)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(pathExists);
        if (HasCard(cardsList))
            return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
            return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (pathExists(Path.Combine(runtime, "pulse", "native")) || pathExists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return pathExists("/dev/shm/jack-default-0") || pathExists("/dev/dsp");
    }

    /// <summary>True when the card list names a card: a line starting with its number (" 0 [PCH ]: HDA-Intel ...").</summary>
    public static bool HasCard(string? cardsList)
    {
        if (string.IsNullOrEmpty(cardsList))
            return false;
        foreach (var line in cardsList.Split('\n'))
        {
            var text = line.TrimStart();
            if (text.Length > 0 && char.IsAsciiDigit(text[0]))
                return true;
        }
        return false;
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

namespace Sightline.Engine;

/// <summary>Facts about the running program and the hooks the desktop host fills in.</summary>
public static class Application
{
    /// <summary>The player's data folder (see <see cref="DataFolder"/>).</summary>
    public static string PersistentDataPath => DataFolder.Path;

    /// <summary>The assets folder, for files read as plain files.</summary>
    public static string StreamingAssetsPath => Resources.Root;

    public static string Version { get; set; } = "1.0.0";

    public static string Identifier { get; set; } = "com.vantry.sightline";

    public static RuntimePlatform Platform { get; set; } = DetectPlatform();

    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>True from the world's start until <see cref="Quit"/>.</summary>
    public static bool IsPlaying { get; private set; } = true;

    /// <summary>True once the game asked to quit; the host closes the window.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Opens a link; the desktop host sets this. The default only logs.</summary>
    public static Action<string>? OpenUrlHandler { get; set; }

    /// <summary>Called on <see cref="Quit"/> after the quit hooks ran; the desktop host sets this.</summary>
    public static Action? QuitHandler { get; set; }

    /// <summary>Link schemes the game may open; links come from outside data (promotions, configuration).</summary>
    public static readonly IReadOnlyList<string> AllowedUrlSchemes = new[] { "http", "https", "market", "mailto" };

    /// <summary>Opens a web, store or mail link; anything else (files, other programs' schemes) is refused and logged.</summary>
    public static void OpenURL(string url)
    {
        if (string.IsNullOrEmpty(url))
            return;
        if (!IsOpenableUrl(url))
        {
            Debug.LogWarning($"OpenURL refused a link that is not a web, store or mail address: {url}");
            return;
        }
        if (OpenUrlHandler != null)
            OpenUrlHandler(url);
        else
            Debug.Log($"OpenURL: {url}");
    }

    public static bool IsOpenableUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && AllowedUrlSchemes.Contains(uri.Scheme.ToLowerInvariant()) &&
        !url.Any(char.IsControl);

    public static void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Runtime.SendApplicationQuit();
        IsPlaying = false;
        QuitHandler?.Invoke();
    }

    internal static void ResetState()
    {
        IsPlaying = true;
        QuitRequested = false;
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsWindows())
            return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS())
            return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }
}

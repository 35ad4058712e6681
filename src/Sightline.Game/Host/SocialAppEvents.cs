namespace Sightline.Game.Host;

/// <summary>
/// Stand-in for the social SDK's app events: it initialises at once when asked, and keeps every activation and
/// logged event so that tests (and the log) can see them. Nothing leaves the machine.
/// </summary>
public static class SocialAppEvents
{
    private static readonly List<(string Name, float? ValueToSum)> _logged = new();

    public static bool IsInitialized { get; private set; }

    public static int Activations { get; private set; }

    public static IReadOnlyList<(string Name, float? ValueToSum)> Logged => _logged;

    public static void Init(Action? onInitComplete)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public static void ActivateApp() => Activations++;

    public static void LogAppEvent(string name, float? valueToSum)
    {
        if (!IsInitialized)
            throw new InvalidOperationException("The social SDK must be initialised before app events are logged.");
        _logged.Add((name, valueToSum));
    }

    public static void Reset()
    {
        IsInitialized = false;
        Activations = 0;
        _logged.Clear();
    }
}

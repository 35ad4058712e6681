namespace Sightline.Game.Host;

/// <summary>
/// Stand-in for the push-messaging SDK. The dependency check answers <see cref="DependencyStatus"/>; once the
/// game registers its handlers a token is handed over (a random one per run unless <see cref="AutoToken"/> is
/// off), and tests deliver tokens and messages by hand. Everything is called on the main thread.
/// </summary>
public static class PushMessaging
{
    public const string AVAILABLE = "Available";

    public static string DependencyStatus { get; set; } = AVAILABLE;

    /// <summary>Hand over a made-up token as soon as the handlers are registered.</summary>
    public static bool AutoToken { get; set; } = true;

    public static int DependencyChecks { get; private set; }

    private static Action<string>? _onToken;
    private static Action<PushMessage>? _onMessage;

    public static void CheckDependencies(Action<string> completed)
    {
        DependencyChecks++;
        completed(DependencyStatus);
    }

    public static void RegisterHandlers(Action<string> onToken, Action<PushMessage> onMessage)
    {
        _onToken = onToken;
        _onMessage = onMessage;
        if (AutoToken)
            DeliverToken("desktop-" + Guid.NewGuid().ToString("N"));
    }

    public static bool HasHandlers => _onToken != null;

    public static void DeliverToken(string token) => _onToken?.Invoke(token);

    public static void DeliverMessage(PushMessage message) => _onMessage?.Invoke(message);

    public static void Reset()
    {
        DependencyStatus = AVAILABLE;
        AutoToken = true;
        DependencyChecks = 0;
        _onToken = null;
        _onMessage = null;
    }
}

using Sightline.Engine;

namespace Vantry;

/// <summary>
/// The game's log front: a bracketed tag glued to the message. Info and warning lines are for debug builds;
/// important and error lines are always written and carry the backend user id once it is known.
/// </summary>
public static class Logger
{
    public const string TAG = "[Vantry]";

#if DEBUG
    private static bool _debug = true;
#else
    private static bool _debug = false;
#endif

    /// <summary>False in release builds: info and warning lines are dropped.</summary>
    public static bool _isDebug
    {
        get => _debug;
        set => _debug = value;
    }

    /// <summary>The backend user id to add to important and error tags; set by the device identity once known.</summary>
    public static Func<string?>? UserIdSource { get; set; }

    public static void Info(object? mess, string tag = TAG, object? context = null)
    {
        if (_isDebug)
            Debug.Log(tag + Text(mess), context);
    }

    public static void Warning(object? mess, string tag = TAG, object? context = null)
    {
        if (_isDebug)
            Debug.LogWarning(tag + Text(mess), context);
    }

    public static void Important(object? mess, string tag = TAG, object? context = null)
        => Debug.Log(WithUser(tag) + Text(mess), context);

    public static void Error(object? message, string tag = TAG, object? context = null)
        => Debug.LogError(WithUser(tag) + Text(message), context);

    private static string Text(object? mess) => mess?.ToString() ?? "Null";

    private static string WithUser(string tag)
    {
        var id = UserIdSource?.Invoke();
        return string.IsNullOrEmpty(id) ? tag : tag + string.Format("[{0}]", id);
    }
}

namespace Sightline.Engine;

public enum LogType { Log, Warning, Error }

/// <summary>
/// The engine's log front: every line the game or the engine writes ends here, and the host decides
/// where it goes (the console, the log file in the data folder, a test's capture).
/// </summary>
public static class Debug
{
    /// <summary>Called for each entry with its kind, text and the optional object it points to.</summary>
    public static event Action<LogType, string, object?>? LogWritten;

    /// <summary>When false (the default for tests), nothing goes to the console.</summary>
    public static bool WriteToConsole { get; set; }

    public static void Log(object? message, object? context = null) => Write(LogType.Log, message, context);
    public static void LogWarning(object? message, object? context = null) => Write(LogType.Warning, message, context);
    public static void LogError(object? message, object? context = null) => Write(LogType.Error, message, context);

    private static void Write(LogType type, object? message, object? context)
    {
        var text = message?.ToString() ?? "Null";
        if (WriteToConsole)
        {
            var writer = type == LogType.Error ? Console.Error : Console.Out;
            writer.WriteLine(text);
        }
        LogWritten?.Invoke(type, text, context);
    }
}

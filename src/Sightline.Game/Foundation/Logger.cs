using Sightline.Engine;
using Sightline.Game.Foundation;

namespace Vantry;

/// <summary>
/// The game's log front: a bracketed tag glued to the message. Info and warning lines are for debug builds;
/// important and error lines are always written and carry the backend user id once it is known. Every line
/// written also goes to "log.txt" in the data folder.
/// </summary>
public static class Logger
{
    public const string TAG = "[Vantry]";

#if DEBUG
    private static bool _debug = true;
#else
    private static bool _debug = false;
#endif

    private static readonly object FileGate = new();
    private static LogFile? _file;
    private static string? _filePath;
    private static bool _fileFailed;

    // Set while one of our lines passes through the engine's log, so a host that copies engine lines to the
    // file can tell ours (already written) from the engine's own.
    [ThreadStatic] private static bool _passing;

    /// <summary>True while the calling thread is handing one of the game's log lines to the engine's log.</summary>
    public static bool IsPassingLine => _passing;

    /// <summary>False in release builds: info and warning lines are dropped.</summary>
    public static bool _isDebug
    {
        get => _debug;
        set => _debug = value;
    }

    /// <summary>The backend user id to add to important and error tags; set by the device identity once known.</summary>
    public static Func<string?>? UserIdSource { get; set; }

    /// <summary>
    /// The log file; by default "log.txt" in the data folder. Setting it closes the current file; null turns
    /// the file off. A file that can't be opened is given up for the run without disturbing the game.
    /// </summary>
    public static string? LogFilePath
    {
        get
        {
            lock (FileGate)
                return _file?.FilePath ?? _filePath ?? DefaultLogFilePath();
        }
        set
        {
            lock (FileGate)
            {
                _file?.Dispose();
                _file = null;
                _filePath = value;
                _fileFailed = value == null;
            }
        }
    }

    public static void Info(object? mess, string tag = TAG, object? context = null)
    {
        if (!_isDebug)
            return;
        var line = tag + Text(mess);
        Pass(LogType.Log, line, context);
        Append("INFO", line);
    }

    public static void Warning(object? mess, string tag = TAG, object? context = null)
    {
        if (!_isDebug)
            return;
        var line = tag + Text(mess);
        Pass(LogType.Warning, line, context);
        Append("WARNING", line);
    }

    public static void Important(object? mess, string tag = TAG, object? context = null)
    {
        var line = WithUser(tag) + Text(mess);
        Pass(LogType.Log, line, context);
        Append("IMPORTANT", line);
    }

    public static void Error(object? message, string tag = TAG, object? context = null)
    {
        var line = WithUser(tag) + Text(message);
        Pass(LogType.Error, line, context);
        Append("ERROR", line);
    }

    /// <summary>Writes a line of the engine's own (not one of ours) to the log file, at the given level.</summary>
    public static void AppendEngineLine(string level, string line) => Append(level, line);

    private static void Pass(LogType type, string line, object? context)
    {
        _passing = true;
        try
        {
            switch (type)
            {
                case LogType.Error:
                    Debug.LogError(line, context);
                    break;
                case LogType.Warning:
                    Debug.LogWarning(line, context);
                    break;
                default:
                    Debug.Log(line, context);
                    break;
            }
        }
        finally
        {
            _passing = false;
        }
    }

    private static string Text(object? mess) => mess?.ToString() ?? "Null";

    private static string WithUser(string tag)
    {
        var id = UserIdSource?.Invoke();
        return string.IsNullOrEmpty(id) ? tag : tag + string.Format("[{0}]", id);
    }

    private static void Append(string level, string line)
    {
        LogFile? file;
        lock (FileGate)
        {
            if (_file == null && !_fileFailed)
                _file = OpenFile();
            file = _file;
        }
        file?.Append(level, line);
    }

    private static LogFile? OpenFile()
    {
        string? path = _filePath;
        try
        {
            path ??= DefaultLogFilePath();
            if (!string.IsNullOrEmpty(path))
                return new LogFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Said once on the engine's log; the game goes on without a file.
            Debug.LogWarning("[Vantry]The log file " + path + " can't be written: " + e.Message);
        }
        _fileFailed = true;
        return null;
    }

    private static string? DefaultLogFilePath()
    {
        var folder = Utils.PersistentDataPath;
        return string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, LogFile.FILE_NAME);
    }
}

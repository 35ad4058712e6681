using Sightline.Engine;
using Logger = Vantry.Logger;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// Puts the engine's own errors (exceptions caught in hooks and routines, images and fonts that don't load) where
/// a player or a developer sees them: the log file and standard error; its warnings go to the file only. The
/// game's own lines already go to the file through its logger and are left alone.
/// </summary>
public sealed class EngineErrorSink : IDisposable
{
    private readonly TextWriter _stderr;

    public EngineErrorSink(TextWriter stderr)
    {
        _stderr = stderr ?? throw new ArgumentNullException(nameof(stderr));
        Debug.LogWritten += OnLog;
    }

    public void Dispose() => Debug.LogWritten -= OnLog;

    private void OnLog(LogType type, string text, object? context)
    {
        if (type == LogType.Log || Logger.IsPassingLine)
            return;
        var level = type == LogType.Error ? "ERROR" : "WARNING";
        Logger.AppendEngineLine(level, "[Engine]" + text);
        if (type != LogType.Error)
            return;
        // Routines and hooks may log from any thread that finishes a task; one line at a time.
        lock (_stderr)
            _stderr.WriteLine("Sightline: error: " + text);
    }
}

/*
 * Subscribes to the static Debug.LogWritten event in the constructor and unsubscribes in Dispose,
 * so an instance must be disposed or it goes on collecting entries from later tests.
 */
using Sightline.Engine;

namespace Sightline.Game.Tests.Foundation;

/// <summary>Collects the engine log entries written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Text)> _entries = new();

    public LogCapture()
    {
        Debug.LogWritten += OnLog;
    }

    public IReadOnlyList<(LogType Type, string Text)> Entries => _entries;

    /// <summary>
    /// Evaluated on enumeration, so it reflects entries added since the call.
    /// </summary>
    public IEnumerable<string> Errors => _entries.Where(e => e.Type == LogType.Error).Select(e => e.Text);

    public void Dispose() => Debug.LogWritten -= OnLog;

    private void OnLog(LogType type, string text, object? context) => _entries.Add((type, text));
}

using System.Globalization;
using System.Text;

namespace Sightline.Game.Foundation;

/// <summary>
/// Appends log lines to a text file, each with its UTC time and level. A file that has grown past
/// <see cref="MAX_BYTES"/> is moved to ".old" when the log opens, so the log of a long-lived profile stays small.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FILE_NAME = "log.txt";
    public const long MAX_BYTES = 1 << 20;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;

    /// <summary>Opens path for appending; throws IOException / UnauthorizedAccessException when it can't.</summary>
    public LogFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var info = new FileInfo(FilePath);
        if (info.Exists && info.Length > MAX_BYTES)
            File.Move(FilePath, FilePath + ".old", overwrite: true);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    /// <summary>Appends one entry.</summary>
    public void Append(string level, string line)
    {
        // Logging may come from a web task's thread; the file is the one thing shared with it.
        lock (_gate)
        {
            _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            _writer.Write(' ');
            _writer.Write(level);
            _writer.Write(' ');
            _writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _writer.Dispose();
    }
}

namespace Sightline.LevelBuilder.Source;

/// <summary>A level source that cannot be built: where (file, line, column) and why.</summary>
public sealed class LevelSourceException : Exception
{
    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    public string Reason { get; }

    public LevelSourceException(string file, int line, int column, string reason)
        : base($"{file}:{line}:{column}: {reason}")
    {
        File = file;
        Line = line;
        Column = column;
        Reason = reason;
    }
}

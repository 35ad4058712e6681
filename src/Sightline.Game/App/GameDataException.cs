namespace Sightline.Game.App;

/// <summary>
/// A game data file (balance, texts, language list, language or sprite-map record) that is missing or invalid.
/// Start-up stops on it; the message names the file, the line when there is one, and the problem, so the boot
/// screen and the log can show it as it stands.
/// </summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string file, int line, string problem, Exception? inner = null)
        : base(Describe(file, line, problem), inner)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public GameDataException(string file, string problem, Exception? inner = null) : this(file, 0, problem, inner) { }

    /// <summary>The resource path of the file ("Data/weapons").</summary>
    public string File { get; }

    /// <summary>The 1-based line of the problem, or 0 when it is not about one line.</summary>
    public int Line { get; }

    public string Problem { get; }

    private static string Describe(string file, int line, string problem)
        => line > 0 ? $"{file}, line {line}: {problem}" : $"{file}: {problem}";
}

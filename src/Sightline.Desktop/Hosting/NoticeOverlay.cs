using Raylib_cs;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// Shows the game's short notices (a store page that can't open, a disk that refuses to save) as a strip of text
/// near the bottom of the window for a few seconds, the way a phone shows a toast.
/// </summary>
public sealed class NoticeOverlay : IOverlayRenderer
{
    public const double SHOW_SECONDS = 5.0;
    private const int FONT_SIZE = 18;
    private const int PADDING = 12;

    private readonly object _gate = new();
    private string? _text;
    private double _shownAt = double.NaN;

    public int Order => 1000;

    /// <summary>Shows message (replacing the one on screen); may be called from any thread.</summary>
    public void Show(string message)
    {
        lock (_gate)
        {
            _text = message;
            _shownAt = double.NaN;
        }
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        string? text;
        lock (_gate)
        {
            if (_text != null && double.IsNaN(_shownAt))
                _shownAt = Raylib.GetTime();
            if (_text != null && Raylib.GetTime() - _shownAt > SHOW_SECONDS)
                _text = null;
            text = _text;
        }
        if (string.IsNullOrEmpty(text))
            return;
        var lines = Wrap(text, screenWidth - 4 * PADDING, s => Raylib.MeasureText(s, FONT_SIZE));
        var lineHeight = FONT_SIZE + 4;
        var height = lines.Count * lineHeight + 2 * PADDING;
        var top = screenHeight - height - screenHeight / 8;
        Raylib.DrawRectangleRounded(new Rectangle(PADDING, top, screenWidth - 2 * PADDING, height), 0.25f, 8, new Raylib_cs.Color(20, 20, 24, 220));
        for (var i = 0; i < lines.Count; i++)
        {
            var width = Raylib.MeasureText(lines[i], FONT_SIZE);
            Raylib.DrawText(lines[i], (screenWidth - width) / 2, top + PADDING + i * lineHeight, FONT_SIZE, Raylib_cs.Color.White);
        }
    }

    /// <summary>The words of text in lines no wider than maxWidth (a word wider than that stands alone).</summary>
    public static List<string> Wrap(string text, int maxWidth, Func<string, int> measure)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(longer) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
                line = longer;
        }
        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }
}

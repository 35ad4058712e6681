using Raylib_cs;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// A plain screen over everything with the reason the game could not start (a data file's name, line and problem),
/// so a broken install shows what is wrong instead of a black window.
/// </summary>
public sealed class StartupErrorScreen : IOverlayRenderer
{
    private const int FONT_SIZE = 20;
    private const int MARGIN = 24;

    /// <summary>What went wrong; nothing is drawn while it is null.</summary>
    public string? Message { get; set; }

    public int Order => int.MaxValue;

    public void Draw(int screenWidth, int screenHeight)
    {
        if (Message == null)
            return;
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, new Color(24, 24, 28, 255));
        var y = MARGIN;
        Raylib.DrawText("Sightline could not start", MARGIN, y, FONT_SIZE + 8, new Color(240, 96, 80, 255));
        y += FONT_SIZE + 8 + MARGIN;
        foreach (var line in Wrap(Message, screenWidth - 2 * MARGIN))
        {
            Raylib.DrawText(line, MARGIN, y, FONT_SIZE, Color.RayWhite);
            y += FONT_SIZE + 6;
        }
        y += MARGIN;
        Raylib.DrawText("The same message is in log.txt. Close the window to quit.", MARGIN, y, FONT_SIZE - 4, Color.Gray);
    }

    // Greedy word wrap by the default font's measure; a word longer than the width gets a line of its own.
    private static IEnumerable<string> Wrap(string text, int width)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureText(candidate, FONT_SIZE) > width)
                {
                    yield return line;
                    line = word;
                }
                else
                    line = candidate;
            }
            yield return line;
        }
    }
}

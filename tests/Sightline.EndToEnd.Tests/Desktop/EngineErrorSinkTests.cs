/*
 * Checks which messages reach the log file and stderr while an EngineErrorSink is alive, and how
 * notice text is split into lines. The sink test points the static Logger.LogFilePath at a fresh
 * temporary folder, logs inside and after the sink's using block, then closes the log and reads
 * both outputs. That path is shared by the whole process, so Dispose must put it back.
 */
using Sightline.Desktop.Hosting;
using Sightline.Engine;
using Logger = Vantry.Logger;

namespace Sightline.EndToEnd.Tests.Desktop;

public sealed class EngineErrorSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sightline-sink-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path from before the
    /// redirect.
    /// </summary>
    private readonly string? _savedLog = Logger.LogFilePath;

    public EngineErrorSinkTests()
    {
        Directory.CreateDirectory(_folder);
        Logger.LogFilePath = Path.Combine(_folder, "log.txt");
    }

    public void Dispose()
    {
        // Restored before the delete, since a throw earlier in the test can leave the log in this
        // folder open.
        Logger.LogFilePath = _savedLog;
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Engine_errors_reach_the_log_file_and_stderr_and_the_games_own_lines_are_written_once()
    {
        var stderr = new StringWriter();
        using (new EngineErrorSink(stderr))
        {
            // What the engine says when a hook throws, and when a damaged texture won't load.
            Debug.LogError("InvalidOperationException in Hero (Character): boom");
            Debug.LogError("[UI] Image 'Textures/floor' was not loaded: image data is incomplete.");
            Debug.LogWarning("Animator on 'Door': no state 'Open'.");
            Debug.Log("an engine note");
            Logger.Error("Error: connection refused", "[CrossPromo]");
        }
        // Sent while the log file is still open, so its absence shows that disposing the sink
        // ended the forwarding.
        Debug.LogError("after the host closed");
        Logger.LogFilePath = null; // closes the file

        var file = File.ReadAllText(Path.Combine(_folder, "log.txt"));
        Assert.Contains("ERROR [Engine]InvalidOperationException in Hero (Character): boom", file);
        Assert.Contains("ERROR [Engine][UI] Image 'Textures/floor' was not loaded", file);
        Assert.Contains("WARNING [Engine]Animator on 'Door'", file);
        Assert.DoesNotContain("an engine note", file);
        // Single fails on zero matches as well as two, catching a lost line and a doubled one.
        Assert.Single(file.Split('\n'), l => l.Contains("connection refused"));
        Assert.DoesNotContain("after the host closed", file);

        var printed = stderr.ToString();
        Assert.Contains("Sightline: error: InvalidOperationException in Hero (Character): boom", printed);
        Assert.Contains("Sightline: error: [UI] Image 'Textures/floor' was not loaded", printed);
        Assert.DoesNotContain("Animator", printed);
        Assert.DoesNotContain("connection refused", printed);
    }
}

public sealed class NoticeOverlayTests
{
    [Theory]
    [InlineData("Saved.", 100, new[] { "Saved." })]
    [InlineData("the disk is full", 9, new[] { "the disk", "is full" })]
    [InlineData("a  read-only   folder", 6, new[] { "a", "read-only", "folder" })]   // a word wider than the line stands alone
    [InlineData("", 10, new string[0])]
    public void Notices_wrap_at_word_boundaries_to_the_window(string text, int width, string[] expected)
    {
        // Measuring by s.Length makes width a character count: at 9, "the disk" (8) fits, but "the
        // disk is" (11) does not.
        Assert.Equal(expected, NoticeOverlay.Wrap(text, width, s => s.Length));
    }
}

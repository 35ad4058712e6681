/*
 * Checks the text and level of the lines Logger sends to the engine log, and what it appends to
 * its log file. Logger's settings are static, so each test gets a file in its own temporary folder
 * and Dispose puts the settings back. Assigning LogFilePath also closes the open file, which the
 * tests use before reading it and Dispose uses before disposing the folder.
 */
using Sightline.Engine;
using Vantry;

namespace Sightline.Game.Tests.Foundation;

public sealed class LoggerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly bool _debug = Logger._isDebug;

    public LoggerTests()
    {
        Logger.LogFilePath = _folder.File("log.txt");
    }

    public void Dispose()
    {
        Logger.UserIdSource = null;
        Logger._isDebug = _debug;
        Logger.LogFilePath = null;
        _folder.Dispose();
    }

    [Theory]
    [InlineData(null, "[Boot]x")]
    [InlineData("", "[Boot]x")]
    [InlineData("abc", "[Boot][abc]x")]
    public void Important_and_error_lines_carry_the_user_id_once_known(string? userId, string expected)
    {
        // A null or empty id adds no brackets at all, while "abc" appears after the tag.
        Logger.UserIdSource = () => userId;
        using var log = new LogCapture();

        Logger.Error("x", "[Boot]");
        Logger.Important("x", "[Boot]");

        Assert.Equal([(LogType.Error, expected), (LogType.Log, expected)], log.Entries);
    }

    [Fact]
    public void Info_and_warning_lines_carry_no_user_id_and_are_dropped_in_release()
    {
        Logger.UserIdSource = () => "abc";
        using var log = new LogCapture();

        // These two lines need _isDebug to be true at the start; the constructor leaves it as it
        // found it.
        Logger.Info(42);
        Logger.Warning(null, "[SoundSystem]");
        Logger._isDebug = false;
        Logger.Info("dropped");
        Logger.Warning("dropped");

        Assert.Equal([(LogType.Log, "[Vantry]42"), (LogType.Warning, "[SoundSystem]Null")], log.Entries);
    }

    [Fact]
    public void Every_written_line_is_appended_to_the_log_file()
    {
        Logger._isDebug = false;
        Logger.Info("not written");
        Logger.Important("first");
        Logger.Error("second", "[Boot]");
        Logger.LogFilePath = _folder.File("log.txt"); // closes the file so it can be read whole

        var lines = File.ReadAllLines(_folder.File("log.txt"));

        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" IMPORTANT [Vantry]first", lines[0]);
        Assert.EndsWith(" ERROR [Boot]second", lines[1]);
    }

    [Fact]
    public void A_log_grown_too_big_is_moved_aside_when_the_log_opens()
    {
        var path = _folder.File("big.txt");
        // One byte over the limit, as x takes one byte in UTF-8. The old content must end up whole
        // in the ".old" file and the new file hold one line.
        File.WriteAllText(path, new string('x', (int)Sightline.Game.Foundation.LogFile.MAX_BYTES + 1));
        Logger.LogFilePath = path;

        Logger.Error("fresh");
        Logger.LogFilePath = null;

        Assert.EndsWith(" ERROR [Vantry]fresh", File.ReadAllLines(path).Single());
        Assert.Equal(Sightline.Game.Foundation.LogFile.MAX_BYTES + 1, new FileInfo(path + ".old").Length);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_logging_working()
    {
        // A plain file stands where the log's folder would be, so the path can't be opened.
        File.WriteAllText(_folder.File("blocker"), "");
        Logger.LogFilePath = Path.Combine(_folder.File("blocker"), "log.txt");
        using var log = new LogCapture();

        Logger.Error("still logged");
        // A second call checks that the failed opening doesn't stop later lines either.
        Logger.Error("and again");

        Assert.Equal(["[Vantry]still logged", "[Vantry]and again"], log.Errors);
    }
}

/*
 * Keeps each attempt's result and writes its line at once; the counts and the closing summary are
 * worked out from that list on demand.
 */
using System.Globalization;

namespace Sightline.Game.Play.Autoplay;

/// <summary>The bot's lines: one per finished attempt, then a summary.</summary>
public sealed class AutoplayReport
{
    private readonly List<AutoplayResult> _results = new();
    private readonly TextWriter _output;

    public AutoplayReport(TextWriter output) => _output = output ?? throw new ArgumentNullException(nameof(output));

    public IReadOnlyList<AutoplayResult> Results => _results;

    public int Won => _results.Count(r => r.Won);

    public int Lost => _results.Count - Won;

    public void Add(AutoplayResult result)
    {
        _results.Add(result);
        _output.WriteLine(result.ToString());
        // Flushed per line, so a run that stops early doesn't leave results in the writer's
        // buffer.
        _output.Flush();
    }

    /// <summary>"autoplay: W won, L lost in S s of play; REASON".</summary>
    public string Summary(string reason)
    {
        // Lost attempts add no time: wins of 10 s and 5.5 s with a 30 s loss give 15.5.
        var seconds = _results.Where(r => r.Won).Sum(r => r.Seconds);
        return string.Create(CultureInfo.InvariantCulture, $"autoplay: {Won} won, {Lost} lost in {seconds:0.0} s of play; {reason}");
    }

    public void WriteSummary(string reason)
    {
        _output.WriteLine(Summary(reason));
        _output.Flush();
    }
}

/*
 * Collects the results of one reader and prints them as a table row. Within a process, outcomes
 * are added one by one; a sharded run turns each share's report into Figures, passes them through
 * a JSON file and merges them into one report per reader. Nothing here locks, so callers that
 * share a report must take turns, as ShardedRun does with its gate.
 */
using System.Globalization;

namespace Sightline.Fuzz;

/// <summary>What one reader did over a run.</summary>
public sealed class ReaderReport(string reader)
{
    public string Reader { get; } = reader;
    public long Tried { get; set; }
    public long Accepted { get; set; }
    public long Refused { get; set; }
    public long Hangs { get; set; }
    public long MemoryFaults { get; set; }
    public long PeakBytes { get; set; }
    public double SlowestMs { get; set; }
    public long ReplayedCases { get; set; }
    /// <summary>
    /// Counts per exception type, keyed by the part of the outcome's detail before the first colon.
    /// </summary>
    public Dictionary<string, long> Unexpected { get; } = new(StringComparer.Ordinal);
    public List<string> Saved { get; } = new();
    /// <summary>
    /// Lines of text for the console. They are not counted by FaultCount, and Add(Outcome) does not
    /// write them.
    /// </summary>
    public List<string> Faults { get; } = new();

    public long FaultCount => Unexpected.Values.Sum() + Hangs + MemoryFaults;

    public void Add(Outcome outcome)
    {
        Tried++;
        PeakBytes = Math.Max(PeakBytes, outcome.AllocatedBytes);
        SlowestMs = Math.Max(SlowestMs, outcome.Milliseconds);
        switch (outcome.Kind)
        {
            case OutcomeKind.Accepted: Accepted++; break;
            case OutcomeKind.Refused: Refused++; break;
            case OutcomeKind.Hang: Hangs++; break;
            case OutcomeKind.Memory: MemoryFaults++; break;
            default:
                // Cutting at the colon groups faults by type whatever their message: "A: x" and
                // "A: y" both count under "A". Outcome.Signature cuts the same way.
                var type = outcome.Detail.Split(':')[0];
                Unexpected[type] = Unexpected.GetValueOrDefault(type) + 1;
                break;
        }
    }

    /// <summary>The figures as plain data, for a share run in another process to hand back.</summary>
    public sealed record Figures(string Reader, long Tried, long Accepted, long Refused, long Hangs, long MemoryFaults, long PeakBytes,
        double SlowestMs, long ReplayedCases, Dictionary<string, long> Unexpected, List<string> Saved, List<string> Faults);

    /// <summary>
    /// The collections are copied, so later additions to this report do not change figures already
    /// taken.
    /// </summary>
    public Figures ToFigures() =>
        new(Reader, Tried, Accepted, Refused, Hangs, MemoryFaults, PeakBytes, SlowestMs, ReplayedCases, new(Unexpected), [.. Saved], [.. Faults]);

    /// <summary>Adds the figures of another share of the same reader.</summary>
    public void Add(Figures share)
    {
        // Counts add up across shares, but the two peaks below describe a single input, so the
        // larger one wins.
        Tried += share.Tried;
        Accepted += share.Accepted;
        Refused += share.Refused;
        Hangs += share.Hangs;
        MemoryFaults += share.MemoryFaults;
        PeakBytes = Math.Max(PeakBytes, share.PeakBytes);
        SlowestMs = Math.Max(SlowestMs, share.SlowestMs);
        ReplayedCases += share.ReplayedCases;
        foreach (var (type, count) in share.Unexpected)
            Unexpected[type] = Unexpected.GetValueOrDefault(type) + count;
        Saved.AddRange(share.Saved);
        Faults.AddRange(share.Faults);
    }

    /// <summary>A share whose process ended without handing back its figures (a crash of the whole process).</summary>
    public void AddLostShare(string why)
    {
        // Shares the table's column with real exception types. A lost share adds one fault and
        // nothing to Tried, because how far it got is unknown.
        const string type = "process ended";
        Unexpected[type] = Unexpected.GetValueOrDefault(type) + 1;
        Faults.Add(why);
    }

    public static string Table(IEnumerable<ReaderReport> reports)
    {
        var rows = reports.ToList();
        // The header and the rows use separate format strings; their column widths must change
        // together or the table goes out of line.
        var lines = new List<string>
        {
            string.Format(CultureInfo.InvariantCulture, "{0,-18} {1,10} {2,10} {3,10} {4,6} {5,6} {6,12} {7,10} {8,7}  {9}",
                "reader", "tried", "accepted", "refused", "hangs", "memory", "peak bytes", "slowest ms", "replay", "unexpected exception types"),
        };
        foreach (var r in rows)
            lines.Add(string.Format(CultureInfo.InvariantCulture, "{0,-18} {1,10} {2,10} {3,10} {4,6} {5,6} {6,12} {7,10:0.0} {8,7}  {9}",
                r.Reader, r.Tried, r.Accepted, r.Refused, r.Hangs, r.MemoryFaults, r.PeakBytes, r.SlowestMs, r.ReplayedCases,
                r.Unexpected.Count == 0 ? "none" : string.Join(", ", r.Unexpected.Select(u => $"{u.Key} x{u.Value}"))));
        return string.Join(Environment.NewLine, lines);
    }
}

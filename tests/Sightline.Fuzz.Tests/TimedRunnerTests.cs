namespace Sightline.Fuzz.Tests;

/// <summary>What counts as a hang: a read that spins, or one blocked for good; not one that only waited for the processor.</summary>
public sealed class TimedRunnerTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMilliseconds(100);

    private static FuzzTarget Reading(Action<byte[]> read) => new() { Name = "test", Samples = () => [[1]], Read = read };

    [Fact]
    public void A_read_that_spins_or_blocks_for_good_is_a_hang_and_the_next_input_gets_a_fresh_worker()
    {
        using var runner = new TimedRunner(Limit, 1L << 30);
        var spin = Reading(_ =>
        {
            while (true)
                Thread.SpinWait(1000);
        });
        Assert.Equal(OutcomeKind.Hang, runner.Run(spin, [1]).Kind);
        Assert.Equal(OutcomeKind.Hang, runner.Run(Reading(_ => Thread.Sleep(Timeout.Infinite)), [1]).Kind);
        Assert.Equal(OutcomeKind.Accepted, runner.Run(Reading(_ => { }), [1]).Kind);
        Assert.Equal(2, runner.AbandonedThreads);
    }

    [Fact]
    public void A_read_late_without_using_the_processor_is_waited_for_where_the_system_tells_thread_times()
    {
        if (!OperatingSystem.IsLinux())
            return; // thread processor times are read from /proc; elsewhere the limit is wall time alone
        using var runner = new TimedRunner(Limit, 1L << 30);
        // Late by three limits, as a thread the machine gave no processor would be, but using none itself.
        var outcome = runner.Run(Reading(_ => Thread.Sleep(Limit * 3)), [1]);
        Assert.Equal(OutcomeKind.Accepted, outcome.Kind);
        Assert.Equal(0, runner.AbandonedThreads);
    }
}

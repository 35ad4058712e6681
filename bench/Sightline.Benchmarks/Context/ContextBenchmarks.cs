/*
 * Times reads, template expansion and bound writes on the global data tree. Setup resets and fills
 * the tree, then registers three counting listeners on one leaf; the benchmarks reuse that state.
 */
using BenchmarkDotNet.Attributes;
using Sightline.Game.Contexts;

namespace Sightline.Benchmarks.Contexts;

/// <summary>
/// The data tree on the hot paths of play: parameter reads, text templates of bound labels, and writes of live
/// values that bound labels listen to.
/// </summary>
[MemoryDiagnoser]
public class ContextBenchmarks
{
    private sealed class NullListener : IContextBindable
    {
        public int Updates;
        public void UpdateBind() => Updates++;
        public void RecreateBinds() { }
    }

    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        Context.Reset();
        Context.Init();
        var root = Context.Root;
        // Stored as text although the benchmark reads it as an int, so that read includes a
        // conversion.
        root["characters.player.maxHealth"] = "120";
        root["characters.player.maxSpeed"] = 5.5f;
        root["s.COIN_EARNED"] = "You earned [/scratch.coin_earned:,] coins on [/lvl_name]";
        root["lvl_name"] = "level_07";
        Context.Scratch["coin_earned"] = 1250;
        root["coin_count"] = 0;
        for (var i = 0; i < 3; i++)
        {
            // Starts at null for each listener, so three separate bindings are made instead of one
            // being reused.
            IContextBind[]? binds = null;
            Context.SetContextBinds(ref binds, new NullListener(), root, "", "[coin_count]");
        }
    }

    [Benchmark]
    public int ReadThreeKeyPathAsInt() => Context.Root.GetValueOrElse("characters.player.maxHealth", 0);

    [Benchmark]
    public ContextVariant ReadThreeKeyPathValue() => Context.Root.GetData("characters.player.maxSpeed");

    [Benchmark]
    public string ProcessLocalizedTemplate() => Context.Scratch.Process("[/s.COIN_EARNED]");

    /// <summary>
    /// The pre-increment makes every write differ from the stored value, starting with 1 over the
    /// initial 0.
    /// </summary>
    [Benchmark]
    public void WriteBoundLeafWithThreeListeners() => Context.Root["coin_count"] = ++_coins;
}

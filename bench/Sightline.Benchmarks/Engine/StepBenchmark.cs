/*
 * Measures the fixed cost of one engine step over many trivial objects. Setup fills a reset world
 * with spinners, which work in Update, and pulsers, which each run an endless coroutine, and steps
 * it until warm.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;

namespace Sightline.Benchmarks.Engine;

/// <summary>One frame of a busy world: 1,000 updating behaviours and 200 running routines. Must not allocate once warm.</summary>
[MemoryDiagnoser]
public class StepBenchmark
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update()
        {
            base.Update();
            // At 60 steps per second this adds 1.5 degrees a frame, so a single subtraction is
            // enough to wrap.
            Angle += 90f * Time.DeltaTime;
            if (Angle > 360f)
                Angle -= 360f;
        }
    }

    private sealed class Pulser : Behaviour
    {
        /// <summary>
        /// The wait objects are shared by all pulsers, because creating one per yield would
        /// allocate on every beat.
        /// </summary>
        private static readonly WaitForSeconds Beat = new(0.05f);
        private static readonly WaitForSecondsRealtime RealBeat = new(0.03f);
        public int Beats;

        protected override void Start()
        {
            base.Start();
            StartCoroutine(Pulse());
        }

        private IEnumerator Pulse()
        {
            while (true)
            {
                Beats++;
                yield return null;
                yield return Beat;
                yield return RealBeat;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset(new ManualClock(), seed: 1);
        for (var i = 0; i < 1000; i++)
            new GameObject("Spinner " + i).AddComponent<Spinner>();
        for (var i = 0; i < 200; i++)
            new GameObject("Pulser " + i).AddComponent<Pulser>();
        // 120 steps cover two seconds of game time, long enough for the routines to go round their
        // waits repeatedly.
        Runtime.Run(120, 1f / 60f); // warm: starts done, lists grown
    }

    [Benchmark]
    public void Step() => Runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}

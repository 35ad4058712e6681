using System.Collections;
using Sightline.Engine;

namespace Sightline.Game.Tests.Foundation;

/// <summary>Runs a routine on a fresh object, stepping frames until it ends.</summary>
public sealed class RoutineHost : Behaviour
{
    public static void RunToEnd(IEnumerator routine, int maxFrames = 1000)
    {
        var host = new GameObject("routines").AddComponent<RoutineHost>();
        var running = host.StartCoroutine(routine);
        for (var frame = 0; frame < maxFrames && !running.IsDone; frame++)
        {
            Runtime.Step(1 / 60f);
            // Reads and downloads finish on other threads; give them a moment between frames.
            if (!running.IsDone)
                Thread.Sleep(1);
        }
        Assert.True(running.IsDone, "the routine didn't end");
    }
}

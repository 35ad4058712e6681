/*
 * Runs a randomised world twice from one seed and compares the traces entry by entry, then checks
 * that another seed differs. Wanderers move, clone and destroy themselves on draws from the
 * engine's Random, so a change in the order of updates, routines or destruction shifts the later
 * draws and shows in the trace.
 */
using System.Collections;
using System.Numerics;

namespace Sightline.Engine.Tests.Runtime;

public class DeterminismTests : WorldTest
{
    private sealed class Wanderer : Behaviour
    {
        public static readonly List<string> Trace = new();

        protected override void Start()
        {
            base.Start();
            StartCoroutine(Spawn());
        }

        protected override void Update()
        {
            base.Update();
            Transform.Position += new Vector3(Sightline.Engine.Random.Range(-1f, 1f), 0, Sightline.Engine.Random.Range(-1f, 1f)) * Time.DeltaTime;
            if (Sightline.Engine.Random.Range(0, 50) == 0)
                Destroy(GameObject, Sightline.Engine.Random.Range(0f, 0.5f));
        }

        private IEnumerator Spawn()
        {
            while (true)
            {
                yield return new WaitForSeconds(Sightline.Engine.Random.Range(0.1f, 0.4f));
                // A clone starts a Spawn routine of its own, so without this limit the population
                // could grow at a runaway pace.
                if (Object.FindObjectsOfType<Wanderer>().Length < 30)
                    Instantiate(GameObject, Transform.Position, Quaternion.Identity).Name = "W" + Time.FrameCount;
                Trace.Add($"{Name}@{Time.FrameCount}:{Transform.Position.X:F4}");
            }
        }
    }

    private static List<string> Run(int seed)
    {
        Sightline.Engine.Runtime.Reset(seed: seed);
        Wanderer.Trace.Clear();
        for (var i = 0; i < 5; i++)
            new GameObject("W" + i).AddComponent<Wanderer>();
        // Ten seconds of game time, against waits of 0.1 to 0.4 s between trace entries.
        Step(300, 1f / 30f);
        // A copy, because the next Run clears the same static list while the caller still holds
        // this result.
        return new List<string>(Wanderer.Trace);
    }

    [Fact]
    public void The_same_seed_gives_the_same_frames()
    {
        var first = Run(11);
        Assert.True(first.Count > 100);
        Assert.Equal(first, Run(11));
        Assert.NotEqual(first, Run(12));
    }
}

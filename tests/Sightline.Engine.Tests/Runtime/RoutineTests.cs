/*
 * Checks when coroutines run, wait, finish and stop. The tests start routines on the shared host
 * and then advance frames of 0.1 s, either a fixed number or through FramesUntilDone, which counts
 * them. Yield wraps one wait in a routine, so its IsDone tells when that wait is over. Errors
 * logged by the engine are collected by the base class.
 */
using System.Collections;

namespace Sightline.Engine.Tests.Runtime;

public class RoutineTests : WorldTest
{
    private sealed class Host : Behaviour
    {
    }

    private readonly Host _host;

    /// <summary>
    /// Runs after the base constructor has reset the world, so the host belongs to the fresh one.
    /// </summary>
    public RoutineTests() => _host = new GameObject("Host").AddComponent<Host>();

    // Runs frames of 0.1 s until the routine has finished; the frame count it took, or -1.
    private int FramesUntilDone(Coroutine c, int limit = 200)
    {
        for (var i = 1; i <= limit; i++)
        {
            // Steps before it looks, so the smallest result is 1, even for a routine that was
            // finished beforehand.
            Step();
            if (c.IsDone)
                return i;
        }
        return -1;
    }

    private static IEnumerator Yield(object? what)
    {
        yield return what;
    }

    /// <summary>
    /// WaitForSeconds(1) uses scaled time: at scale 0.5 a frame counts 0.05 s, which takes 20
    /// frames, and at scale 0 it never ends. WaitForSecondsRealtime(3) takes 30 frames at any
    /// scale.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // form, time scale, frames of 0.1 s to finish (-1: never within 200)
        { "null", 1f, 1 },
        { "seconds", 1f, 10 },
        { "seconds", 0.5f, 20 },
        { "seconds", 0f, -1 },
        { "realtime", 0f, 30 },
        { "realtime", 2f, 30 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_follow_their_clock(string form, float timeScale, int frames)
    {
        Time.TimeScale = timeScale;
        // A form that is neither of the two names gives null, the wait for one frame.
        object? wait = form switch
        {
            "seconds" => new WaitForSeconds(1f),
            "realtime" => new WaitForSecondsRealtime(3f),
            _ => null,
        };
        var c = _host.StartCoroutine(Yield(wait));
        Assert.False(c.IsDone);
        Assert.Equal(frames, FramesUntilDone(c));
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_and_resumes_once_per_frame()
    {
        var trace = new List<int>();
        IEnumerator Count()
        {
            for (var i = 0; ; i++)
            {
                trace.Add(i);
                yield return null;
            }
        }
        _host.StartCoroutine(Count());
        // No frame has run yet: StartCoroutine itself went as far as the first yield.
        Assert.Equal(new[] { 0 }, trace);
        Step(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, trace);
    }

    [Fact]
    public void Condition_waits_are_tested_from_the_next_frame()
    {
        var flag = false;
        var until = _host.StartCoroutine(Yield(new WaitUntil(() => flag)));
        // The opposite condition on the same captured flag, so one change releases both waits.
        var whileRunning = _host.StartCoroutine(Yield(new WaitWhile(() => !flag)));
        Step(5);
        Assert.False(until.IsDone);
        Assert.False(whileRunning.IsDone);
        flag = true;
        Step();
        Assert.True(until.IsDone);
        Assert.True(whileRunning.IsDone);
    }

    [Fact]
    public void Nested_enumerators_and_awaited_routines_finish_before_the_outer_goes_on()
    {
        var trace = new List<string>();
        IEnumerator Inner(string name)
        {
            trace.Add(name + " begins");
            yield return new WaitForSeconds(0.3f);
            trace.Add(name + " ends");
        }
        IEnumerator Outer()
        {
            // Waits on a bare enumerator, while the line further down waits on a routine started
            // by itself. Both have to hold Outer back until Inner is through.
            yield return Inner("nested");
            trace.Add("after nested");
            yield return _host.StartCoroutine(Inner("awaited"));
            trace.Add("after awaited");
        }
        var outer = _host.StartCoroutine(Outer());
        // FramesUntilDone gives -1 if the limit runs out, so a positive number means Outer
        // finished.
        Assert.True(FramesUntilDone(outer) > 0);
        Assert.Equal(new[] { "nested begins", "nested ends", "after nested", "awaited begins", "awaited ends", "after awaited" }, trace);
    }

    [Fact]
    public void Routines_stop_with_their_object_but_not_with_their_behaviour()
    {
        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var c = _host.StartCoroutine(Tick());
        _host.Enabled = false;
        Step(2);
        // One tick at the start and one for each of the two frames, although the behaviour is
        // disabled.
        Assert.Equal(3, ticks);

        _host.GameObject.SetActive(false);
        // Deactivating the object ends the routine at once and for good; the reactivation below
        // does not resume it, so ticks stays at 3.
        Assert.True(c.IsDone);
        _host.GameObject.SetActive(true);
        Step(2);
        Assert.Equal(3, ticks);

        // The behaviour is still disabled, but starting a routine asks for an active object. Ticks
        // goes to 4 here and to 5 in the frame that ends with the destroy.
        var d = _host.StartCoroutine(Tick());
        Object.Destroy(_host.GameObject);
        Step(3);
        Assert.True(d.IsDone);
        Assert.Equal(5, ticks); // start + the frame of the destroy
    }

    [Fact]
    public void Stop_coroutine_and_stop_all()
    {
        // No frame runs in this test, so the routines can finish only by being stopped.
        var a = _host.StartCoroutine(Yield(new WaitForSeconds(10)));
        var b = _host.StartCoroutine(Yield(new WaitForSeconds(10)));
        var c = _host.StartCoroutine(Yield(new WaitForSeconds(10)));
        _host.StopCoroutine(a);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        _host.StopAllCoroutines();
        Assert.True(b.IsDone && c.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_gives_a_finished_routine()
    {
        _host.GameObject.SetActive(false);
        // The refusal is one logged error and a routine that is already done, not an exception or
        // a null.
        var c = _host.StartCoroutine(Yield(null));
        Assert.True(c.IsDone);
        Assert.Single(Errors);
    }

    [Fact]
    public void A_throwing_routine_ends_and_is_logged()
    {
        IEnumerator Bad()
        {
            // Yields first, so the throw happens inside Step and not inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var c = _host.StartCoroutine(Bad());
        Step();
        Assert.True(c.IsDone);
        Assert.Contains(Errors, e => e.Contains("routine broke"));
    }

    [Fact]
    public void Async_operation_completes_waiters_and_late_handlers()
    {
        var op = new TestOperation();
        var waiter = _host.StartCoroutine(Yield(op));
        Step(3);
        Assert.False(waiter.IsDone);
        op.Finish();
        var late = false;
        // The operation is already complete, so the handler is called during the subscription
        // itself.
        op.Completed += _ => late = true;
        Assert.True(late);
        Step();
        Assert.True(waiter.IsDone);
    }

    private sealed class TestOperation : AsyncOperation
    {
        /// <summary>
        /// Gives the test a way to call the inherited Complete at a moment of its choosing.
        /// </summary>
        public void Finish() => Complete();
    }
}

using System.Collections;

namespace Sightline.Engine;

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind : byte { NextFrame, ScaledTime, RealTime, Custom, Routine }

    // Nested enumerators; the running one is on top. Only allocated when a routine nests.
    private Stack<IEnumerator>? _nested;
    private IEnumerator _current;

    internal WaitKind Kind;
    internal double ResumeAt;
    internal CustomYieldInstruction? WaitOn;
    internal Coroutine? WaitRoutine;
    internal int StartedFrame;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        _current = root;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Root { get; }

    public bool IsDone { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        _nested?.Clear();
        WaitOn = null;
        WaitRoutine = null;
    }

    /// <summary>True when the thing waited on is over.</summary>
    internal bool Ready()
    {
        switch (Kind)
        {
            case WaitKind.ScaledTime:
                return Time.ScaledTimeExact + RoutineRunner.TimeEpsilon >= ResumeAt;
            case WaitKind.RealTime:
                return Time.RealtimeExact + RoutineRunner.TimeEpsilon >= ResumeAt;
            case WaitKind.Custom:
                return !WaitOn!.KeepWaiting;
            case WaitKind.Routine:
                return WaitRoutine!.IsDone;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine to its next wait; false once it has ended.</summary>
    internal bool Advance()
    {
        while (!IsDone)
        {
            bool moved;
            try
            {
                moved = _current.MoveNext();
            }
            catch (Exception e)
            {
                Finish();
                Runtime.ReportException(e, Owner);
                return false;
            }
            if (IsDone)
                return false; // stopped from inside
            if (!moved)
            {
                if (_nested == null || _nested.Count == 0)
                {
                    Finish();
                    return false;
                }
                _current = _nested.Pop();
                continue; // the outer routine goes on in the same frame
            }
            if (Begin(_current.Current))
                return true;
        }
        return false;
    }

    // Starts waiting on what the routine yielded; false when it is to run on at once (a nested enumerator).
    private bool Begin(object? yielded)
    {
        WaitOn = null;
        WaitRoutine = null;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                Kind = WaitKind.ScaledTime;
                ResumeAt = Time.ScaledTimeExact + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                Kind = WaitKind.RealTime;
                ResumeAt = Time.RealtimeExact + r.Seconds;
                return true;
            case CustomYieldInstruction c:
                Kind = WaitKind.Custom;
                WaitOn = c;
                return true;
            case Coroutine routine:
                Kind = WaitKind.Routine;
                WaitRoutine = routine;
                return true;
            case IEnumerator inner:
                (_nested ??= new Stack<IEnumerator>(2)).Push(_current);
                _current = inner;
                return false;
            default:
                Kind = WaitKind.NextFrame;
                return true;
        }
    }
}

namespace Sightline.Engine;

/// <summary>Resumes the world's routines once per frame, after the updates.</summary>
internal sealed class RoutineRunner
{
    // Sums of float frame times drift a little; a wait that is due within this is due.
    internal const double TimeEpsilon = 1e-6;

    private readonly List<Coroutine> _running = new(256);

    public int Count => _running.Count;

    public void Start(Coroutine coroutine)
    {
        coroutine.StartedFrame = Time.FrameCount;
        if (coroutine.Advance())
            _running.Add(coroutine);
        else
            coroutine.Owner.Routines.Remove(coroutine);
    }

    public void RunPass()
    {
        // PERF: index loop over a snapshot count; routines started during the pass first resume next frame,
        // finished ones are swept out in one compaction at the end (no allocation).
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone || c.StartedFrame == Time.FrameCount)
                continue;
            if (!c.Ready())
                continue;
            if (!c.Advance())
                c.Owner.Routines.Remove(c);
        }
        Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var c = _running[read];
            if (!c.IsDone)
                _running[write++] = c;
        }
        if (write < _running.Count)
            _running.RemoveRange(write, _running.Count - write);
    }

    public void Clear()
    {
        foreach (var c in _running)
            c.Finish();
        _running.Clear();
    }
}

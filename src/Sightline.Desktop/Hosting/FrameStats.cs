using System.Globalization;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// Frame times and bytes allocated per frame (on the main thread), split into the game step and the drawing.
/// The first <see cref="WarmupFrames"/> frames are left out of the summary: they load, upload and grow buffers.
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 60;

    // PERF: fixed arrays, so recording a frame allocates nothing; past the end the oldest frames are overwritten.
    private readonly double[] _frameMs;
    private readonly double[] _drawMs;
    private readonly long[] _stepBytes;
    private readonly long[] _drawBytes;
    private int _recorded;

    public FrameStats(int capacity = 36_000)
    {
        if (capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), "Frame statistics need room for at least one frame.");
        _frameMs = new double[capacity];
        _drawMs = new double[capacity];
        _stepBytes = new long[capacity];
        _drawBytes = new long[capacity];
    }

    public int Recorded => _recorded;

    /// <summary>One frame: its whole time, the part spent handing the scene to the graphics driver, and bytes allocated.</summary>
    public void Record(double frameMs, double drawMs, long stepBytes, long drawBytes)
    {
        var slot = _recorded % _frameMs.Length;
        _frameMs[slot] = frameMs;
        _drawMs[slot] = drawMs;
        _stepBytes[slot] = stepBytes;
        _drawBytes[slot] = drawBytes;
        _recorded++;
    }

    public Summary Summarize()
    {
        var kept = Math.Min(_recorded, _frameMs.Length);
        // Skip only warm-up frames still in the window; a short run keeps at least its last frame.
        var warmupKept = Math.Max(0, WarmupFrames - (_recorded - kept));
        var skip = _recorded <= WarmupFrames ? 0 : Math.Min(warmupKept, kept - 1);
        var first = _recorded - kept + skip;
        var n = kept - skip;
        if (n <= 0)
            return default;
        var times = new double[n];
        long stepBytes = 0, drawBytes = 0;
        double drawMs = 0;
        var drawAllocFrames = 0;
        for (var i = 0; i < n; i++)
        {
            var slot = (first + i) % _frameMs.Length;
            times[i] = _frameMs[slot];
            drawMs += _drawMs[slot];
            stepBytes += _stepBytes[slot];
            drawBytes += _drawBytes[slot];
            if (_drawBytes[slot] > 0)
                drawAllocFrames++;
        }
        Array.Sort(times);
        var mean = times.Average();
        return new Summary(n, mean, drawMs / n, times[n / 2], times[Math.Min(n - 1, (int)(n * 0.95))], times[^1],
            mean > 0 ? 1000.0 / mean : 0, (double)stepBytes / n, (double)drawBytes / n, drawAllocFrames);
    }

    public readonly record struct Summary(int Frames, double MeanMs, double DrawMs, double MedianMs, double P95Ms, double MaxMs, double Fps,
        double StepBytesPerFrame, double DrawBytesPerFrame, int FramesWithDrawAllocations)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Frames} frames after warm-up: mean {MeanMs:F2} ms ({Fps:F0} fps, scene submit {DrawMs:F2} ms), median {MedianMs:F2}, p95 {P95Ms:F2}, max {MaxMs:F2}; " +
            $"allocated per frame: step {StepBytesPerFrame:F0} B, drawing {DrawBytesPerFrame:F0} B ({FramesWithDrawAllocations} frames drew with allocations)");
    }
}

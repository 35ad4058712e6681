namespace Sightline.Engine;

/// <summary>Frame time. Scaled values follow <see cref="TimeScale"/>; unscaled and real time do not.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds of this frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number >= 0.");
            _timeScale = value;
        }
    }

    public static int FrameCount { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public static float TimeSinceStart => (float)ScaledTimeExact;

    /// <summary>Unscaled seconds since the world started (the sum of the frames' dt).</summary>
    public static float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Seconds of the clock since the world started.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeExact;

    internal static double ScaledTimeExact { get; private set; }
    internal static double UnscaledTimeExact { get; private set; }
    internal static double RealtimeExact => Clock.Now - ClockStart;

    internal static IClock Clock { get; private set; } = new ManualClock();
    private static double ClockStart { get; set; }

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        ClockStart = clock.Now;
        _timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameCount = 0;
        ScaledTimeExact = 0;
        UnscaledTimeExact = 0;
    }

    internal static void BeginFrame(float dt)
    {
        Clock.OnStep(dt);
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTimeExact += dt;
        ScaledTimeExact += (double)dt * _timeScale;
    }
}

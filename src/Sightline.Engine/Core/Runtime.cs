namespace Sightline.Engine;

/// <summary>
/// The host loop. One <see cref="Step"/> is one frame: pending Starts, EarlyUpdate systems, Update, routines,
/// animators, LateUpdate, PostLateUpdate systems, then the frame end (due destroys, scene operations).
/// Deterministic: the same seed, clock and inputs give the same frames.
/// </summary>
public static class Runtime
{
    private static readonly List<IFrameSystem> Systems = new();
    private static World? _world;
    private static bool _stepping;

    internal static World World => _world ??= new World();

    /// <summary>When true, an exception in a hook or routine is rethrown from Step instead of only logged.</summary>
    public static bool ThrowExceptions { get; set; }

    /// <summary>True while a Step is running.</summary>
    public static bool IsStepping => _stepping;

    /// <summary>Throws the old world away (no hooks run) and starts a fresh one with one empty scene, "Untitled".</summary>
    public static void Reset(IClock? clock = null, int seed = 0)
    {
        _world?.Dispose();
        Time.Reset(clock ?? new ManualClock());
        Random.InitState(seed);
        SceneManager.ClearEvents();
        Resources.ClearCache();
        Application.ResetState();
        ThrowExceptions = false;
        _world = new World();
        foreach (var s in Systems)
            s.OnWorldReset();
    }

    /// <summary>
    /// Makes room in the frame's update lists for <paramref name="behaviours"/> more behaviours, so that copies
    /// readied ahead (pooled objects) enable in play without growing them.
    /// </summary>
    public static void ReserveUpdates(int behaviours)
    {
        if (behaviours <= 0)
            return;
        World.Updates.Reserve(behaviours);
        World.LateUpdates.Reserve(behaviours);
    }

    public static void RegisterSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!Systems.Contains(system))
            Systems.Add(system);
    }

    public static void UnregisterSystem(IFrameSystem system) => Systems.Remove(system);

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds.</summary>
    public static void Step(float dt)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame's time must be a finite number >= 0.");
        if (_stepping)
            throw new InvalidOperationException("Step was called from inside a frame.");
        _stepping = true;
        try
        {
            var world = World;
            Time.BeginFrame(dt);
            world.RunPendingStarts();
            RunSystems(FramePhase.EarlyUpdate);
            world.Updates.Run();
            world.Routines.RunPass();
            world.RunAnimators(Time.DeltaTime, Time.UnscaledDeltaTime);
            world.LateUpdates.Run();
            RunSystems(FramePhase.PostLateUpdate);
            world.EndOfFrame();
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> each.</summary>
    public static void Run(int frames, float dt)
    {
        for (var i = 0; i < frames; i++)
            Step(dt);
    }

    private static void RunSystems(FramePhase phase)
    {
        for (var i = 0; i < Systems.Count; i++)
        {
            try
            {
                Systems[i].RunPhase(phase);
            }
            catch (Exception e)
            {
                ReportException(e, null);
            }
        }
    }

    public static void SendApplicationPause(bool paused) => World.ForEachLiveBehaviour(b => b.InvokeApplicationPause(paused));

    public static void SendApplicationFocus(bool focused) => World.ForEachLiveBehaviour(b => b.InvokeApplicationFocus(focused));

    public static void SendApplicationQuit() => World.ForEachLiveBehaviour(static b => b.InvokeApplicationQuit());

    /// <summary>Every exception the frame loop (or game code through <see cref="ReportException"/>) caught and logged.</summary>
    public static event Action<Exception, Object?>? ExceptionReported;

    /// <summary>Logs an exception from game code (hooks, routines, handlers) the way the frame loop does.</summary>
    public static void ReportException(Exception e, Object? context)
    {
        if (e is GameCodeException)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e); // already logged further down
        ExceptionReported?.Invoke(e, context);
        Debug.LogError($"{e.GetType().Name} in {context?.ToString() ?? "engine"}: {e.Message}\n{e.StackTrace}", context);
        if (ThrowExceptions)
            throw new GameCodeException(e);
    }
}

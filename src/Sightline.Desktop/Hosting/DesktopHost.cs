using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sightline.Desktop.Options;
using Sightline.Desktop.Rendering;
using Sightline.Engine;
using Sightline.Engine.UI;
using Camera = Sightline.Engine.Rendering.Camera;
using Debug = Sightline.Engine.Debug;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// The frame loop: per frame the mouse goes to the pointer input, the world steps once, then the scene is drawn
/// through the main camera, the overlays over it, and the outputs (sound) run. Headless, the same steps run
/// without a window.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private readonly SceneRenderer _scene = new();
    private readonly MouseInput _mouse = new();
    private readonly KeyboardPoller _keyboard = new();
    private readonly FrameStats? _stats;
    private readonly StartupStats? _startup;
    private bool _focused = true;
    private bool _minimized;

    // Set from a signal handler's thread (SIGTERM at logout, SIGINT from a terminal): the frame loop ends at the
    // end of the frame it is in and quits as a closed window does, so the game saves what it keeps on quit.
    private static volatile bool _stopSignalled;

    public DesktopHost(DesktopOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _stats = options.Stats ? new FrameStats() : null;
        _startup = options.Stats ? new StartupStats() : null;
    }

    /// <summary>The last frame's statistics, when --stats is on.</summary>
    public FrameStats.Summary? StatsSummary { get; private set; }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached; returns the exit code.</summary>
    public int Run(Action buildWorld)
    {
        ArgumentNullException.ThrowIfNull(buildWorld);
        if (_options.DataDir != null)
            DataFolder.Override = Path.GetFullPath(_options.DataDir);
        if (_options.AssetsDir != null)
            Resources.Root = Path.GetFullPath(_options.AssetsDir);
        Runtime.Reset(_options.FixedDt != null ? new ManualClock() : new SystemClock(), _options.Seed);
        Application.OpenUrlHandler = UrlOpener.Open;
        Camera.SetScreenSize(_options.Width, _options.Height);
        Canvas.ScreenSize = new System.Numerics.Vector2(_options.Width, _options.Height);
        buildWorld();
        _stopSignalled = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        return _options.Headless ? RunHeadless() : RunWindow();
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true; // not the runtime's abrupt exit: the loop stops and the game quits properly
        _stopSignalled = true;
    }

    private static bool Stopping => Application.QuitRequested || _stopSignalled;

    private int RunHeadless()
    {
        var dt = _options.FixedDt ?? 1f / 60f;
        for (var frame = 0; (_options.Frames == 0 || frame < _options.Frames) && !Stopping; frame++)
        {
            FlipFocus(frame);
            WaitForRepliesWhenFixedStep();
            var start = Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.Step(dt);
            var stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _stats?.Record(frameMs, 0, stepBytes, 0);
            _startup?.AfterFrame(frameMs);
        }
        // A headless run ends like a closed window: the game saves what it keeps on quit.
        SendQuitOnce();
        Finish();
        return 0;
    }

    private int RunWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_options.Has("msaa") ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(_options.Width, _options.Height, "Sightline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Sightline: could not open a window (is there a display?).");
            return 2;
        }
        // Deterministic runs go as fast as they can; play is held to 60 frames a second.
        if (_options.FixedDt == null)
            Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        _mouse.Attach();
        foreach (var output in DesktopHooks.Outputs)
            output.Start();
        try
        {
            var frame = 0;
            while (!Raylib.WindowShouldClose() && !Stopping)
            {
                frame++;
                FlipFocus(frame);
                var last = _options.Frames > 0 && frame >= _options.Frames;
                RunFrame(last && _options.Screenshot != null);
                if (last)
                    break;
            }
        }
        finally
        {
            foreach (var output in DesktopHooks.Outputs)
                output.Stop();
            SendQuitOnce();
            TextureCache.Clear();
            Raylib.CloseWindow();
        }
        Finish();
        return 0;
    }

    private readonly FullScreenSwitch _fullScreen = new();

    private void RunFrame(bool takeScreenshot)
    {
        var start = Stopwatch.GetTimestamp();
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            _fullScreen.Toggle();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (width != Camera.ScreenWidth || height != Camera.ScreenHeight))
        {
            Camera.SetScreenSize(width, height);
            Canvas.ScreenSize = new System.Numerics.Vector2(width, height);
        }
        _mouse.Poll(Camera.ScreenHeight);
        _keyboard.Poll();
        ReportWindowState();

        var dt = _options.FixedDt ?? Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
        WaitForRepliesWhenFixedStep();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(dt);
        var afterStep = GC.GetAllocatedBytesForCurrentThread();

        Raylib.BeginDrawing();
        var camera = Camera.Main;
        Raylib.ClearBackground(camera != null ? ToRaylib(camera.BackgroundColor) : Raylib_cs.Color.Black);
        var drawStart = Stopwatch.GetTimestamp();
        if (camera != null)
            _scene.Draw(camera);
        var drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        var overlays = DesktopHooks.Overlays;
        for (var i = 0; i < overlays.Count; i++)
            overlays[i].Draw(Camera.ScreenWidth, Camera.ScreenHeight);
        var outputs = DesktopHooks.Outputs;
        for (var i = 0; i < outputs.Count; i++)
            outputs[i].AfterStep(dt);
        if (takeScreenshot)
            SaveScreenshot(_options.Screenshot!);
        var drawBytes = GC.GetAllocatedBytesForCurrentThread() - afterStep;
        Raylib.EndDrawing();
        var frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _stats?.Record(frameMs, drawMs, afterStep - before, drawBytes);
        _startup?.AfterFrame(frameMs);
    }

    // "--focus-flip N": focus goes at every N-th frame and comes back at the next, as an alt-tab away and back.
    private void FlipFocus(int frame)
    {
        if (_options.FocusFlip <= 0 || frame == 0)
            return;
        if (frame % _options.FocusFlip == 0)
            Runtime.SendApplicationFocus(false);
        else if (frame % _options.FocusFlip == 1)
            Runtime.SendApplicationFocus(true);
    }

    // A fixed-step run is a function of its seed and input: its frames don't race the network, they wait for the
    // replies in flight (each within its request's time-out), so every reply lands on the same frame every run.
    private void WaitForRepliesWhenFixedStep()
    {
        if (_options.FixedDt != null)
            Sightline.Game.Services.Web.ServiceRequest.WaitForInFlight();
    }

    // The game hears of focus changes, and of being hidden (minimised) as a pause, as a phone app would.
    private void ReportWindowState()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Runtime.SendApplicationFocus(focused);
        }
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            Runtime.SendApplicationPause(minimized);
        }
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        // Written beside the target and moved over it, so a reader never sees half a file.
        var temp = full + ".tmp.png";
        var ok = Raylib.ExportImage(image, temp);
        Raylib.UnloadImage(image);
        if (ok)
            File.Move(temp, full, overwrite: true);
        else
            Console.Error.WriteLine($"Sightline: could not write the screenshot '{full}'.");
    }

    // The game's own Application.Quit has already told every behaviour.
    private static void SendQuitOnce()
    {
        if (!Application.QuitRequested)
            Runtime.SendApplicationQuit();
    }

    private void Finish()
    {
        if (_stats == null)
            return;
        StatsSummary = _stats.Summarize();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"[Stats] {Camera.ScreenWidth} x {Camera.ScreenHeight}, {_scene.TrianglesDrawn} triangles in the last frame; {StatsSummary}; {_startup}");
        Debug.Log(line);
        Console.WriteLine(line);
    }

    internal static Raylib_cs.Color ToRaylib(Sightline.Engine.Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}

using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Host;
using Sightline.Game.UI;

namespace Sightline.Game.Play.Monkey;

/// <summary>
/// A player that never tires and follows no plan: random taps, double taps, instant taps, long presses and drags
/// at random moments and places, mostly on the buttons on screen and on the ground, all through the same pointer
/// events a person makes. After every frame it checks what a player relies on (<see cref="MonkeyChecks"/>) and
/// stops with a message at the first breach; otherwise it stops after its seconds of game time.
/// </summary>
public sealed class MonkeyPlayer : Behaviour, IFrameSystem
{
    /// <summary>Gestures remembered for the report of a breach.</summary>
    public const int HISTORY = 12;

    private readonly MonkeyFinger _finger = new();
    private readonly List<(Vector2 At, string Name)> _targets = new();
    private readonly Queue<string> _history = new();
    private MonkeyChecks _checks = new();
    private System.Random _dice = new(0);
    private TextWriter _output = TextWriter.Null;
    private Action<bool>? _finished;
    private float _seconds;
    private float _elapsed;
    private float _pause;
    private int _frames;
    private int _gestures;
    private int _seed;
    private Game.State _lastState = Game.State.IDLE;
    private bool _adWasUp;
    private int _wins, _losses, _levels, _ads;

    public bool IsDone { get; private set; }

    /// <summary>The breach that stopped the run, or null.</summary>
    public string? Breach { get; private set; }

    public float Elapsed => _elapsed;

    public int Gestures => _gestures;

    /// <summary>Starts a run of <paramref name="seconds"/> of game time; <paramref name="finished"/> gets whether it held.</summary>
    public static MonkeyPlayer Start(float seconds, int seed, TextWriter output, Action<bool>? finished)
    {
        var monkey = new GameObject("Monkey").AddComponent<MonkeyPlayer>();
        DontDestroyOnLoad(monkey.GameObject);
        monkey._seconds = seconds;
        monkey._seed = seed;
        monkey._dice = new System.Random(seed);
        monkey._output = output;
        monkey._finished = finished;
        Runtime.RegisterSystem(monkey);
        return monkey;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Runtime.UnregisterSystem(this);
        _checks.Detach();
    }

    // The gestures go in during the frame's updates; their events are routed at the next frame's start.
    protected override void Update()
    {
        base.Update();
        if (IsDone)
            return;
        if (_finger.IsBusy)
        {
            _finger.Step();
            return;
        }
        _pause -= Time.UnscaledDeltaTime;
        if (_pause > 0f)
            return;
        var gesture = NextGesture();
        Remember(gesture.ToString());
        _gestures++;
        _finger.Begin(gesture);
        // A person's next move comes after a moment: now and then at once, usually within a second.
        _pause = _dice.NextDouble() < 0.2 ? 0f : (float)(_dice.NextDouble() * 1.2);
    }

    public void RunPhase(FramePhase phase)
    {
        if (phase != FramePhase.PostLateUpdate || IsDone || !Alive(this))
            return;
        _frames++;
        Count();
        var dt = Time.UnscaledDeltaTime;
        _elapsed += dt;
        var breach = _checks.Check(dt);
        if (breach != null)
            Stop(breach);
        else if (_elapsed >= _seconds)
            Stop(null);
    }

    public void OnWorldReset() => Runtime.UnregisterSystem(this);

    // What the run went through, for its summary line.
    private void Count()
    {
        if (Game.Instance is { } game && game.state != _lastState)
        {
            _lastState = game.state;
            switch (game.state)
            {
                case Game.State.LOADING: _levels++; break;
                case Game.State.WIN: _wins++; break;
                case Game.State.LOSING: _losses++; break;
            }
        }
        var adUp = AdNetwork.HasInstance && AdNetwork.Instance.Screen != null;
        if (adUp && !_adWasUp)
            _ads++;
        _adWasUp = adUp;
    }

    private void Stop(string? breach)
    {
        IsDone = true;
        Breach = breach;
        var at = _elapsed.ToString("0.0", CultureInfo.InvariantCulture);
        if (breach == null)
        {
            _output.WriteLine($"monkey: {at} s of play, {_gestures} gestures, seed {_seed}: every check held " +
                              $"({_levels} level loads, {_wins} won, {_losses} lost, {_ads} full-screen ads)");
        }
        else
        {
            _output.WriteLine($"monkey: breach after {at} s (frame {_frames}, seed {_seed}): {breach}");
            _output.WriteLine("monkey: last gestures, oldest first:");
            foreach (var line in _history)
                _output.WriteLine("  " + line);
        }
        _output.Flush();
        _finished?.Invoke(breach == null);
    }

    private void Remember(string line)
    {
        _history.Enqueue($"{_elapsed:0.00} s: {line}");
        while (_history.Count > HISTORY)
            _history.Dequeue();
    }

    private MonkeyGesture NextGesture()
    {
        var width = Math.Max(Camera.ScreenWidth, 1);
        var height = Math.Max(Camera.ScreenHeight, 1);
        MonkeyTargets.Collect(_targets);
        var adUp = AdNetwork.HasInstance && AdNetwork.Instance.Screen != null;
        Vector2 at;
        string target;
        var roll = _dice.NextDouble();
        // In play the ground gets most taps (walking is most of a game); a screen's buttons get most of them.
        var inPlay = !adUp && UIManager.HasInstance && UIManager.Instance.GetViews(UILayer.FOREGROUND) is { } views && views.Count > 0 && views[^1] is UI.Hud.HUDView;
        var buttons = adUp ? 0.3 : inPlay ? 0.06 : 0.7;
        if (_targets.Count > 0 && roll < buttons)
        {
            var (point, name) = _targets[_dice.Next(_targets.Count)];
            // Not always the very centre: a finger lands somewhere on the button.
            at = point + new Vector2((float)(_dice.NextDouble() - 0.5) * 30f, (float)(_dice.NextDouble() - 0.5) * 30f);
            target = name;
        }
        else if (roll < 0.9)
        {
            // The ground: the middle of the screen, where the level lies between the HUD's bars.
            at = new Vector2((float)(_dice.NextDouble() * width), (float)((0.15 + _dice.NextDouble() * 0.7) * height));
            target = "ground";
        }
        else
        {
            at = new Vector2((float)(_dice.NextDouble() * width), (float)(_dice.NextDouble() * height));
            target = "anywhere";
        }
        var kind = _dice.NextDouble() switch
        {
            < 0.45 => MonkeyGestureKind.Tap,
            < 0.6 => MonkeyGestureKind.DoubleTap,
            < 0.7 => MonkeyGestureKind.InstantTap,
            < 0.8 => MonkeyGestureKind.LongPress,
            _ => MonkeyGestureKind.Drag,
        };
        var to = new Vector2((float)(_dice.NextDouble() * width), (float)((0.1 + _dice.NextDouble() * 0.8) * height));
        var hold = kind == MonkeyGestureKind.Drag ? 0.1f + (float)_dice.NextDouble() * 1.2f : 0.4f + (float)_dice.NextDouble() * 1.4f;
        return new MonkeyGesture(kind, at, to, hold, target);
    }
}

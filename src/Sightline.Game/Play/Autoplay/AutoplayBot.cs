using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.UI;
using Sightline.Game.UI.Hud;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Play.Autoplay;

/// <summary>
/// Plays the game by itself, through touches only: it taps the screens' buttons, the tutorial's hand, enemies and
/// the ground, and writes one line per attempt ("won NAME in SECONDS s" / "lost NAME") and a summary when the last
/// level is done, the attempts it was given are used up, or it gives up. It never calls the game to move or
/// shoot; it only reads what is on the screen. Its skill decides how it plays a level (<see cref="BotSkill"/>):
/// the idle bot only gets through the screens and never touches the level or the tutorial's hand.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Losses in a row at one level after which the bot gives up.</summary>
    public const int MAX_LOSSES = 5;

    /// <summary>Seconds of real time one attempt may take before the bot counts it as stuck.</summary>
    public const float ATTEMPT_TIME_LIMIT = 300f;

    /// <summary>Seconds of play after which an attempt that is neither won nor lost counts as lost.</summary>
    public const float PLAY_TIME_LIMIT = 180f;

    // Pauses between touches, in real time: screens animate in, and a person doesn't tap every frame.
    private const float PRESS_INTERVAL = 0.4f;
    private const float STEER_INTERVAL = 0.3f;

    private readonly AutoplayFinger _finger = new();
    private BotSteering? _steering;
    private BotSkill _skill = BotSkill.Skilled;
    private int _maxAttempts;
    private AutoplayReport _report = new(TextWriter.Null);
    private Action<bool>? _finished;
    private float _cooldown;
    private Game.State _lastState = Game.State.IDLE;
    private string _levelName = "";
    private bool _inAttempt;
    private float _playSeconds;
    private float _attemptSeconds;
    private int _lossesInRow;
    private float _sinceSteer;
    private AutoplayOrder? _pending;
    private bool _toggleTried;
    private bool _restartPending;
    private (bool Success, string Reason)? _finishOnceRecorded;

    public AutoplayReport Report => _report;

    /// <summary>True once the bot has written its summary.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the bot reached the end of the game; false when it gave up.</summary>
    public bool Succeeded { get; private set; }

    public BotSkill Skill => _skill;

    /// <summary>
    /// Creates the bot, kept across scene changes; <paramref name="finished"/> gets whether every level was won (or,
    /// with <paramref name="maxAttempts"/> above 0, whether every one of that many attempts was).
    /// </summary>
    public static AutoplayBot Start(TextWriter output, Action<bool>? finished, BotSkill skill = BotSkill.Skilled, int maxAttempts = 0)
    {
        var bot = new GameObject("Autoplay").AddComponent<AutoplayBot>();
        DontDestroyOnLoad(bot.GameObject);
        bot._report = new AutoplayReport(output);
        bot._finished = finished;
        bot._skill = skill;
        bot._steering = skill.CreateSteering();
        bot._maxAttempts = Math.Max(0, maxAttempts);
        return bot;
    }

    protected override void Update()
    {
        base.Update();
        if (IsDone)
            return;
        _cooldown -= Time.UnscaledDeltaTime;
        _sinceSteer += Time.UnscaledDeltaTime;
        if (_finger.IsBusy)
        {
            _finger.Step();
            return;
        }
        var game = Game.Instance;
        if (game != null)
            Track(game);
        if (IsDone || _cooldown > 0f)
            return;
        if (HandleScreens())
            return;
        if (_restartPending && game != null && game.IsRunning())
        {
            _restartPending = !TapHud("ResetLevel");
            return;
        }
        if (_steering != null && game != null && game.IsRunning() && game.controlEnabled)
            Steer(game);
    }

    private void Steer(Game game)
    {
        // An attack move is set on the HUD's switch first, then the walk is tapped; the switch lasts one walk.
        if (_pending is { } order)
        {
            if (order.AttackMove && !game.attackMove && !_toggleTried && TapHudSwitch())
            {
                _toggleTried = true;
                return;
            }
            _pending = null;
            Tap(order.Screen, STEER_INTERVAL);
            return;
        }
        if (_steering!.TryChoose(game, _sinceSteer, out var next))
        {
            _pending = next;
            _toggleTried = false;
        }
        _sinceSteer = 0f;
    }

    private bool TapHudSwitch() => TapHud("SetAttackMove");

    private bool TapHud(string method)
    {
        var views = UIManager.Instance.GetViews(UILayer.FOREGROUND);
        for (var i = views.Count - 1; i >= 0; i--)
        {
            if (views[i] is HUDView hud && AutoplayButtons.TryFind(hud.GameObject, method, out var point))
            {
                Tap(point, PRESS_INTERVAL * 0.5f);
                return true;
            }
        }
        return false;
    }

    private void Track(Game game)
    {
        var state = game.state;
        if (state != _lastState)
        {
            if (_lastState == Game.State.LOADING)
                BeginAttempt();
            if (state == Game.State.LOADING)
            {
                _inAttempt = false;
                _restartPending = false;
                // The last attempt was a win: the next level loading means the win is recorded; now stop.
                if (_finishOnceRecorded is { } last)
                    Finish(last.Success, last.Reason);
            }
            else if (state == Game.State.LOSING && _inAttempt)
                EndAttempt(won: false);
            else if (state == Game.State.WIN && _inAttempt)
                EndAttempt(won: true);
            _lastState = state;
        }
        if (!_inAttempt)
            return;
        _playSeconds += Time.DeltaTime;
        _attemptSeconds += Time.UnscaledDeltaTime;
        if (_attemptSeconds > ATTEMPT_TIME_LIMIT)
        {
            EndAttempt(won: false);
            Finish(false, $"{_levelName} got stuck ({DescribeStuck(game)})");
        }
        else if (_playSeconds > PLAY_TIME_LIMIT)
        {
            // Neither won nor lost for too long: a lost attempt, and the level starts again by the HUD's button.
            EndAttempt(won: false);
            _restartPending = !IsDone;
        }
    }

    // What held the attempt up, for whoever reads the summary: the game's state, its clock and the screens up.
    private static string DescribeStuck(Game game)
    {
        var screens = "";
        if (UIManager.HasInstance)
        {
            var ui = UIManager.Instance;
            screens = string.Join(", ", ui.GetViews(UILayer.FOREGROUND).Concat(ui.GetViews(UILayer.OVERLAY))
                .Select(v => v.Name + (v.isClosing ? " (closing)" : "")));
            if (ui.IsInTransition())
                screens += "; in transition";
        }
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"state {game.state}, time scale {Time.TimeScale}, pauses {game.pauseCount}, held by an ad {game.IsHeldByAd}, screens [{screens}]");
    }

    private void BeginAttempt()
    {
        var name = GameApplication.Instance.GetLevelName();
        if (name != _levelName)
            _lossesInRow = 0;
        _levelName = name;
        _inAttempt = true;
        _playSeconds = 0f;
        _attemptSeconds = 0f;
    }

    private void EndAttempt(bool won)
    {
        _inAttempt = false;
        _report.Add(new AutoplayResult(_levelName, won, _playSeconds));
        _lossesInRow = won ? 0 : _lossesInRow + 1;
        if (_maxAttempts > 0 && _report.Results.Count >= _maxAttempts)
        {
            var reason = $"{_maxAttempts} attempt{(_maxAttempts == 1 ? "" : "s")} played";
            // A person who wins goes through the win screen before leaving; so does the bot, so the level it won
            // is saved as done when it stops.
            if (won)
                _finishOnceRecorded = (_report.Lost == 0, reason);
            else
                Finish(_report.Lost == 0, reason);
        }
        else if (_lossesInRow >= MAX_LOSSES)
            Finish(false, $"gave up on {_levelName} after {MAX_LOSSES} losses");
    }

    private void Finish(bool success, string reason)
    {
        if (IsDone)
            return;
        IsDone = true;
        Succeeded = success;
        _report.WriteSummary(reason);
        _finished?.Invoke(success);
    }

    /// <summary>Answers true when a screen is up that the bot dealt with (or waits for), so play is left alone.</summary>
    private bool HandleScreens()
    {
        if (!UIManager.HasInstance)
            return false;
        var ui = UIManager.Instance;
        if (ui.IsInTransition())
            return true;
        return HandleTopView(ui, UILayer.OVERLAY) || HandleTopView(ui, UILayer.FOREGROUND);
    }

    private bool HandleTopView(UIManager ui, UILayer layer)
    {
        var views = ui.GetViews(layer);
        if (views.Count == 0)
            return false;
        var view = views[views.Count - 1];
        if (view == null || !view.GameObject.ActiveInHierarchy)
            return false;
        switch (view)
        {
            case HUDView:
                return false;
            case SplashView:
                return true;
            case EndGameView:
                if (_finishOnceRecorded is { } last)
                    Finish(last.Success, last.Reason);
                Finish(_report.Won > 0, "every level is done");
                return true;
            case TutorialView tutorial:
                if (_steering != null)
                    TapHand(tutorial);
                return true;
            case LoseView:
                return Press(view, "ResetLevel");
            case WinView:
                return Press(view, "CollectCoin");
            case RateView:
                return Press(view, "OnClose");
            case StartLevelView:
                return Press(view, "OnSelectBooster");
            case WeaponSwitchView:
                return Press(view, "OnSwitch");
            default:
                // Anything else that opened (settings, info) is closed again.
                return Press(view, "OnClose");
        }
    }

    private bool Press(UIView view, string method)
    {
        if (AutoplayButtons.TryFind(view.GameObject, method, out var point))
            Tap(point, PRESS_INTERVAL);
        return true;
    }

    private void TapHand(TutorialView view)
    {
        var hand = view.hand;
        if (hand == null || !hand.GameObject.ActiveInHierarchy)
            return;
        // The hand's pivot is the fingertip: the spot it shows.
        var r = hand.ScreenRect;
        Tap(new Vector2(r.X + hand.Pivot.X * r.Width, r.Y + hand.Pivot.Y * r.Height), PRESS_INTERVAL);
    }

    private void Tap(Vector2 point, float pause)
    {
        _finger.Tap(point);
        _cooldown = pause;
    }
}

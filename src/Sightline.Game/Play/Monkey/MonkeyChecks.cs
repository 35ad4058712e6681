using Sightline.Engine;
using Sightline.Game.Host;
using Sightline.Game.UI;
using Sightline.Game.UI.Hud;

namespace Sightline.Game.Play.Monkey;

/// <summary>
/// What a player relies on, checked after every frame: the game can always go on, the screens on show match the
/// state, the time scale is the game's own, coins move only as the screens say, and nothing throws.
/// </summary>
public sealed class MonkeyChecks
{
    /// <summary>Seconds of real time the game may sit without a running level or a button that answers.</summary>
    public const float STUCK_SECONDS = 60f;

    private readonly MonkeyCoinLedger _coins = new();
    private readonly List<string> _exceptions = new();
    private float _waiting;
    private Game.State _waitingState = Game.State.IDLE;

    /// <summary>The tag the game's file and settings readers log a caught exception under.</summary>
    public const string CAUGHT_TAG = "[Exception Catched]";

    public MonkeyChecks()
    {
        Runtime.ExceptionReported += OnException;
        Debug.LogWritten += OnLog;
    }

    public void Detach()
    {
        Runtime.ExceptionReported -= OnException;
        Debug.LogWritten -= OnLog;
    }

    private void OnException(Exception e, Engine.Object? context) =>
        _exceptions.Add($"{e.GetType().Name} in {context?.ToString() ?? "the engine"}: {e.Message}");

    private void OnLog(LogType type, string text, object? context)
    {
        if (text.Contains(CAUGHT_TAG, StringComparison.Ordinal))
            _exceptions.Add(text);
    }

    /// <summary>Seconds the game has been waiting without anything that answers.</summary>
    public float WaitingSeconds => _waiting;

    /// <summary>The first breach of this frame, or null.</summary>
    public string? Check(float unscaledDt)
    {
        if (_exceptions.Count > 0)
            return "an exception was logged: " + _exceptions[0];
        var game = Game.Instance;
        if (game == null || !UIManager.HasInstance)
            return null;
        var ui = UIManager.Instance;
        return CheckScreens(game, ui) ?? CheckTimeScale(game, ui) ?? _coins.Check() ?? CheckGoesOn(game, ui, unscaledDt);
    }

    private static bool AdShown => AdNetwork.HasInstance && AdNetwork.Instance.Screen != null;

    private static string Describe(UIManager ui) =>
        "[" + string.Join(", ", ui.GetViews(UILayer.FOREGROUND).Select(v => v.Name + (v.isClosing ? " (closing)" : ""))) + "]";

    private static string? CheckScreens(Game game, UIManager ui)
    {
        var views = ui.GetViews(UILayer.FOREGROUND);
        if (game.state == Game.State.RUN && ui.IsReady() && !views.Any(v => v is HUDView))
            return $"the level runs without its HUD; screens {Describe(ui)}";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var view in views)
        {
            if (view.isClosing)
                continue;
            if (!seen.Add(view.templatePath))
                return $"two copies of {view.templatePath} are up: {Describe(ui)}";
            if (game.state != Game.State.LOADING && view.BelongsToMoment && view.moment < ui.CurrentMoment)
                return $"{view.Name} was opened for an earlier moment and is still over the level: {Describe(ui)}, state {game.state}";
        }
        return null;
    }

    private static string? CheckTimeScale(Game game, UIManager ui)
    {
        if (AdShown)
            return Time.TimeScale == 0f ? null : $"a full-screen ad is up and the time scale is {Time.TimeScale}";
        var views = ui.GetViews(UILayer.FOREGROUND);
        var onlyHud = views.All(v => v is HUDView) && ui.GetViews(UILayer.OVERLAY).Count == 0;
        if (game.state != Game.State.RUN || !onlyHud || !ui.IsReady() || game.IsHeldByAd)
            return null;
        var expected = game.isInSlowMotion ? Game.SLOW_MOTION_SPEED : 1f;
        return Time.TimeScale == expected ? null
            : $"the level runs with no screen open and the time scale is {Time.TimeScale} (game speed {game.gameSpeed}, pauses {game.pauseCount})";
    }

    // The game goes on when the level runs or something on top answers; waiting states (loading, rides, counting)
    // pass, but not for ever.
    private string? CheckGoesOn(Game game, UIManager ui, float dt)
    {
        var goesOn = AdShown
                     || ui.GetActiveView<Sightline.Game.UI.Screens.EndGameView>(UILayer.FOREGROUND) != null // the last level is done
                     || (game.state == Game.State.RUN && Time.TimeScale > 0f && ui.IsReady())
                     || (ui.IsReady() && (MonkeyTargets.TopViewAnswers(UILayer.OVERLAY)
                                          || ui.GetViews(UILayer.OVERLAY).Count == 0 && TopIsNotHud(ui) && MonkeyTargets.TopViewAnswers(UILayer.FOREGROUND)));
        if (goesOn)
        {
            _waiting = 0f;
            return null;
        }
        if (game.state != _waitingState)
        {
            _waitingState = game.state;
            _waiting = 0f;
        }
        _waiting += dt;
        return _waiting < STUCK_SECONDS ? null
            : $"nothing answers for {STUCK_SECONDS:0} s: state {game.state}, time scale {Time.TimeScale}, screens {Describe(ui)}";
    }

    private static bool TopIsNotHud(UIManager ui) => ui.GetViews(UILayer.FOREGROUND) is { Count: > 0 } v && v[^1] is not HUDView;
}

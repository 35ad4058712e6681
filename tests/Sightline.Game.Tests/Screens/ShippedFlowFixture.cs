using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Game.App;
using Sightline.Game.Host;
using Sightline.Game.Play.Autoplay;
using Sightline.Game.Services;
using Sightline.Game.Tests.Play;
using Sightline.Game.UI;
using Sightline.Game.UI.Hud;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Screens;

/// <summary>
/// The shipped game scene, levels and view templates (with their show and hide animations) on the real view
/// stack, the stand-in ad network behind the mediation, and clicks that go through the engine's pointer routing
/// as a player's do.
/// </summary>
public abstract class ShippedFlowFixture : ShippedGameTestBase
{
    protected readonly Game game;
    protected readonly UIManager ui;
    protected readonly GameApplication app;
    protected readonly AdNetwork network;

    protected ShippedFlowFixture(params string[] levels)
    {
        Runtime.ThrowExceptions = false; // as in the game: an exception is logged, and the tests look for it
        app = GameApplication.Instance;
        app.Init();
        // Two floors past the tutorials: each opens with the start screen.
        app.GenerateLevelList(levels.Length > 0 ? levels : new[] { "level_04", "level_05" });
        ui = UIManager.Instance;
        network = AdNetwork.Instance;
        network.Settings = new AdNetworkSettings { FillRate = 1, MinLoadSeconds = 0.1f, MaxLoadSeconds = 0.1f, RewardedSeconds = 5 };
        var services = new OnlineBootServices();
        services.TurnOffAds(); // as the boot does: the banner comes once enough levels are played
        services.InitializeMediation("key");
        SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        for (var i = 0; i < 10 && Game.Instance == null; i++)
            Runtime.Step(Dt);
        game = Game.Instance!;
        game.RegisterRewardedAds();
    }

    /// <summary>Boots the first level and waits for its start screen to be up and usable.</summary>
    protected void StartPlaying()
    {
        game.StartCoroutine(game.Startup());
        StepUntil(() => game.state == State.RUN && Top is { } v && v.TakesInput() && v is not HUDView, 20f);
    }

    protected UIView? Top => ui.GetViews(UILayer.FOREGROUND) is { Count: > 0 } views ? views[^1] : null;

    protected string[] Foreground => ui.GetViews(UILayer.FOREGROUND).Select(v => v.GetType().Name).ToArray();

    protected T TopAs<T>() where T : UIView => Assert.IsType<T>(Top);

    protected static void StepUntil(Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds / Dt && !condition(); i++)
            Runtime.Step(Dt);
        Assert.True(condition(), $"not reached within {seconds} s {Game.Instance?.state} {string.Join(",", UIManager.Instance.GetViews(UILayer.FOREGROUND).Select(v => v.Name))} {Game.Instance?.player?.GetPosition()} {Game.Instance?.isGoingToElevator}");
    }

    protected static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Where a usable button of the view that runs the handler sits on the screen.</summary>
    protected static Vector2 ButtonOf(UIView view, string method)
    {
        Assert.True(AutoplayButtons.TryFind(view.GameObject, method, out var point), $"{view.Name} has no usable {method} button");
        return point;
    }

    /// <summary>A quick click: press on one frame, release on the next.</summary>
    protected static void Click(Vector2 point)
    {
        PointerInput.Press(PointerInput.MouseId, point);
        Runtime.Step(Dt);
        PointerInput.Release(PointerInput.MouseId, point);
        Runtime.Step(Dt);
    }

    /// <summary>Two quick clicks on one spot, the second some 70 ms after the first: it lands while the screen reacts.</summary>
    protected static void DoubleClick(Vector2 point)
    {
        Click(point);
        Frames(2);
        Click(point);
    }

    protected void WaitForViews() => StepUntil(() => ui.IsReady(), 5f);

    /// <summary>Kills the player and waits for the lose screen to be up and usable.</summary>
    protected Sightline.Game.UI.Screens.LoseView Die()
    {
        var player = game.player!;
        player.isInvincible = false;
        player.TakeDamage(player.GetMaxHealth() * 10);
        StepUntil(() => Top is Sightline.Game.UI.Screens.LoseView v && v.TakesInput(), 10f);
        return (Sightline.Game.UI.Screens.LoseView)Top!;
    }

    protected IEnumerable<string> Exceptions => Log.Errors.Where(e => e.Contains("Exception") || e.Contains(" in "));
}

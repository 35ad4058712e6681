/*
 * Boots each shipped level without the view stack and checks that it reaches play with its player,
 * enemies and entry elevator in the expected state. Levels supplies one name per .bytes file, and
 * each name runs in a test instance of its own. The constructor hooks view loading so that
 * CircleHud takes the HUD's place; the base class then steps the level into play, and the test
 * reads back which circles the HUD was asked for.
 */
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Foundation;
using Sightline.Game.Play;
using Sightline.Game.Tests.Foundation;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Play;

/// <summary>The built level scenes, the game scene and the shipped characters, elevator and data play together.</summary>
public sealed class ShippedLevelTests : ShippedGameTestBase
{
    private readonly List<string> _views = new();
    private readonly CircleHud _hud = new();

    public ShippedLevelTests()
    {
        // Has to follow the base constructor, which resets GameHooks; the base Dispose resets them
        // again, so the hook ends with the test. Only the HUD path gets its loaded callback, other
        // views are just recorded.
        GameHooks.PushView = (path, _, loaded) =>
        {
            _views.Add(path);
            if (path == "UI/Views/HUD")
                loaded?.Invoke(_hud);
        };
    }

    public static TheoryData<string> Levels()
    {
        // Runs before the test's own instance exists, so it finds the asset folder itself instead
        // of relying on Resources.Root.
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(FindAssets(), "Levels"), "*.bytes").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_built_level_loads_rides_in_and_runs(string name)
    {
        var game = StartLevelInPlay(name, withViews: false);
        Assert.Equal(name, game.curLevel!.levelName);
        Assert.NotNull(game.player);
        Assert.Equal(game.totalEnemy, game.enemies.Count);
        Assert.True(game.totalEnemy > 0, "a level has enemies to beat");
        Assert.Equal(Elevator.State.ILDE, game.curLevel.elevatorIn!.state);
        Assert.Equal("Close", game.curLevel.elevatorIn.doorAnimator!.CurrentStateName);
        Assert.Contains(game.player, _hud.Circles);
        Assert.DoesNotContain(Log.Errors, e => !e.Contains("Language"));
        // The player stands on free floor where the placement put it.
        var p = game.player!.GetPosition();
        // Flooring turns a position into its cell: (2.5, 3.5) lies in column 2, row 3.
        Assert.False(game.IsBlocked((int)MathF.Floor(p.x), (int)MathF.Floor(p.y)));
    }

    private sealed class CircleHud : IGameHud
    {
        public readonly List<Component> Circles = new();

        public void Init(Game game)
        {
        }

        public void UpdateProgressBar(float progress, bool immediate)
        {
        }

        public void SetupHealthBars(Game game)
        {
        }

        public void RemoveHealthBar(Component healthBar)
        {
        }

        public void DisplayDamage(int damage, Color color, System.Numerics.Vector3 worldPos)
        {
        }

        public void ShowCollectedDisplay(System.Numerics.Vector3 worldPos, Context context, string path)
        {
        }

        public void ShowCoinCount(Component player, int totalCoinGain)
        {
        }

        public void ShowNotifyCircle(Component around, Color color, Action? onEnd)
        {
            // Records the request and ends the circle at once, so a caller waiting on onEnd is not
            // held up.
            Circles.Add(around);
            onEnd?.Invoke();
        }

        public void ShowResetButton(bool show)
        {
        }
    }
}

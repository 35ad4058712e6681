/*
 * Runs real levels with the HUD either never delivered or throwing, and checks that the state
 * machine and the health counts carry on. The first test replaces the fixture's view hook before
 * the game scene loads; the second lets the level start with the working fake HUD and then swaps
 * in BrokenHud. Both read Log.Errors to see that the trouble was reported.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Play;

/// <summary>Play never waits on its widgets: a missing or failing HUD leaves the level, its hits and its start alone.</summary>
public sealed class HudlessPlayTests : PlayLevelFixture
{
    [Fact]
    public void A_level_whose_hud_did_not_load_starts_its_play_after_the_ride_and_says_so_once()
    {
        // The HUD's loaded callback is never invoked, as if its load never finished, while other
        // views answer at once with no object.
        GameHooks.PushView = (path, _, loaded) =>
        {
            Views.Add(path);
            if (path != "UI/Views/HUD")
                loaded?.Invoke(null);
        };
        WriteRoom("room_h", 8, 8, player: new Vector2(2.5f, 3.5f), entry: new Vector2(2.5f, 1.5f),
            enemies: new[] { (new Vector2(6.5f, 6.5f), true, 1) });
        var game = StartGame("room_h");
        game.StartCoroutine(game.Startup());
        RunUntil(State.RUN, 5f);
        Assert.Contains("UI/Views/StartLevel", Views);

        game.ResetLevel(false);
        // The state is still RUN right after the reset, so waiting for RUN directly would return
        // at once. Seeing LOADING first proves a second start, which must not log the missing HUD
        // again.
        RunUntil(State.LOADING, 1f);
        RunUntil(State.RUN, 5f);
        Assert.Single(Log.Errors, e => e.Contains("without its HUD"));
    }

    [Fact]
    public void A_hit_counts_when_the_hud_fails_to_show_its_number()
    {
        // The HUD's exception is looked for in Log.Errors, so the runtime must not throw it out
        // into the test.
        Runtime.ThrowExceptions = false;
        WriteRoom("room_d", 8, 8, player: new Vector2(2.5f, 2.5f), enemies: new[] { (new Vector2(6.5f, 6.5f), true, 1) });
        var game = StartGame("room_d");
        game.BeginLevel();
        RunUntil(State.RUN, 1f);
        game.hud = new BrokenHud();
        var enemy = game.enemies[0];
        var health = enemy.health;
        var total = game.enemyHealth;

        enemy.TakeDamage(3);
        Assert.Equal(health - 3, enemy.health);
        Assert.Equal(total - 3, game.enemyHealth);
        Assert.Contains(Log.Errors, e => e.Contains("no damage numbers"));

        // The hit equals the health left, and this is the room's one enemy, so the level's total
        // must come to exactly zero.
        enemy.TakeDamage(enemy.health);
        Assert.True(enemy.IsDead());
        Assert.Equal(0, game.enemyHealth);
    }

    private sealed class BrokenHud : IGameHud
    {
        public void Init(Game game) { }
        public void UpdateProgressBar(float progress, bool immediate) { }
        public void SetupHealthBars(Game game) { }
        public void RemoveHealthBar(Component healthBar) { }
        public void DisplayDamage(int damage, Color color, Vector3 worldPos) => throw new InvalidOperationException("no damage numbers");
        public void ShowCollectedDisplay(Vector3 worldPos, Context context, string path) { }
        public void ShowCoinCount(Component player, int totalCoinGain) { }
        /// <summary>
        /// The callback still runs, so whatever waits for the circle to end is not held up.
        /// </summary>
        public void ShowNotifyCircle(Component around, Color color, Action? onEnd) => onEnd?.Invoke();
        public void ShowResetButton(bool show) { }
    }
}

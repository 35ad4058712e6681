/*
 * Runs the shipped first level with its real HUD and checks what the player sees against the state
 * of the game. Each test starts the level through RunFirstLevel, changes something in the game,
 * the app or the view stack, then steps frames by hand so that labels and view changes can catch
 * up before it asserts. Views are looked up on the foreground layer of UIManager, where the HUD,
 * the tutorial and the pause menu lie over one another. Whatever the level reads as it starts,
 * such as the tutorial loader, the language or the kept experience, has to be set before
 * RunFirstLevel.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Tests.Foundation;
using Sightline.Game.Tests.Play;
using Sightline.Game.UI;
using Sightline.Game.UI.Hud;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Hud;

/// <summary>The shipped HUD pushed by a running shipped level through the real view stack.</summary>
public sealed class HudOverLevelTests : ShippedGameTestBase
{
    private Game RunFirstLevel()
    {
        var game = StartLevelInPlay("level_01");
        Frames(5);
        return game;
    }

    /// <summary>
    /// The path is relative to the HUD's root. A node that was renamed or moved makes this throw,
    /// so the tests also hold the layout's names in place.
    /// </summary>
    private static string TextAt(HUDView hud, string path) => hud.Transform.Find(path)!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_hud_shows_the_wallet_the_gun_in_hand_and_the_boosters_running()
    {
        var game = RunFirstLevel();
        var hud = Assert.IsType<HUDView>(game.hud);

        // AddCoinCount takes a difference, so the present balance is subtracted to land on 1250
        // whatever the wallet held.
        GameApplication.Instance.AddCoinCount(1250 - GameApplication.Instance.coinCount, save: false);
        Frames(1);
        Assert.Equal("1,250", TextAt(hud, "Wallet/Balance"));

        Assert.Equal("Pistol", TextAt(hud, "Controls/Weapon/Caption"));
        var icon = hud.Transform.Find("Controls/Weapon/Icon")!.GetComponent<Image>()!;
        // The sprite is kept, not just the Image: the same Image stays in place and has its sprite
        // swapped.
        var pistolIcon = icon.Sprite;
        game.ChangeWeapon();
        Frames(1);
        Assert.Equal("SMG", TextAt(hud, "Controls/Weapon/Caption"));
        Assert.NotSame(pistolIcon, icon.Sprite);
        Assert.Same(GameApplication.Instance.GetGunSprite("smg"), icon.Sprite);

        var timers = hud.GetComponentInChildren<BoosterTimerDisplay>()!;
        Assert.Equal(0, timers.ShownCount);
        game.GetBooster("damage_pickup")!.Apply(game.player!);
        game.player!.SetInvisible(3f);
        Frames(1);
        Assert.Equal(2, timers.ShownCount);
        // Passing false leaves out inactive rows, so only the timers on display are read.
        var rows = timers.Transform.GetComponentsInChildren<Text>(false).Select(t => t.Value).ToList();
        Assert.Contains("10 s", rows); // damage_pickup lasts 10 s
        Assert.Contains("3 s", rows);
        game.player.ResetInvisible();
        Frames(1);
        Assert.Equal(1, timers.ShownCount); // invisibility is over, the damage booster runs on
    }

    // The first floor's tutorial lays its hand and hint over the HUD: the pause is there too.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_pauses_the_level_under_the_pause_menu_and_resumes_it(bool tutorialUp)
    {
        // Has to be set before the level starts, as the tutorial is laid over the HUD while the
        // level runs in.
        if (tutorialUp)
            Game.TutorialLoader = Sightline.Game.Play.Tutorial.Create; // as the boot sets it
        var game = RunFirstLevel();
        var ui = UIManager.Instance;
        var hud = Assert.IsType<HUDView>(game.hud);
        Frames(40);
        // The view that belongs on top whenever the game isn't paused; the same instance has to
        // return after the pause menu closes.
        UIView over = tutorialUp ? Assert.IsType<Sightline.Game.UI.Screens.TutorialView>(ui.PeekTopView(UILayer.FOREGROUND)) : hud;
        Assert.Same(over, ui.PeekTopView(UILayer.FOREGROUND));
        // Null when the HUD is on top. The "?? false" below then gives false, which equals
        // tutorialUp in that case, so one assert serves both rows.
        var hint = (over as Sightline.Game.UI.Screens.TutorialView)?.hint;
        Assert.Equal(tutorialUp, hint?.GameObject.ActiveSelf ?? false);
        Assert.False(game.IsPaused());

        Sightline.Engine.Input.KeyboardInput.Press(Sightline.Engine.Input.TextKey.Cancel);
        Frames(40);
        var pause = Assert.IsType<Sightline.Game.UI.Screens.PauseView>(ui.PeekTopView(UILayer.FOREGROUND));
        Assert.True(game.IsPaused());
        var held = game.player!.GetPosition();
        Frames(30);
        // The hero's position is the same 30 frames later, so the level really stands still and
        // isn't merely flagged as paused.
        Assert.Equal(held, game.player.GetPosition());
        Assert.False(hint?.GameObject.ActiveSelf ?? false); // the tutorial's hint does not show through

        Sightline.Engine.Input.KeyboardInput.Press(Sightline.Engine.Input.TextKey.Cancel);
        Frames(40);
        Assert.Same(over, ui.PeekTopView(UILayer.FOREGROUND));
        Assert.False(game.IsPaused());
        // The closed menu may be destroyed or only hidden; either will do.
        Assert.True(pause.IsDestroyed || !pause.GameObject.ActiveInHierarchy);
        Assert.Equal(tutorialUp, hint?.GameObject.ActiveSelf ?? false);

        hud.OpenPause(); // the HUD's pause button
        Frames(40);
        Assert.IsType<Sightline.Game.UI.Screens.PauseView>(ui.PeekTopView(UILayer.FOREGROUND));
    }

    [Fact]
    public void The_language_chosen_in_the_settings_relabels_the_running_hud_and_is_kept()
    {
        // Fixes the starting language, so the English captions below don't depend on the machine's
        // own.
        GameApplication.LanguageOverride = "EN";
        try
        {
            var game = RunFirstLevel();
            var hud = Assert.IsType<HUDView>(game.hud);
            var app = GameApplication.Instance;
            Assert.Equal("Restart", TextAt(hud, "Reset/Caption"));
            // The remainder wraps the end of the list round to its start: with five languages and
            // EN at index 4, (4 + 1) % 5 gives 0.
            var next = app.languageList[(app.languageList.IndexOf("EN") + 1) % app.languageList.Count];

            app.SelectNextLanguage();
            Frames(1);

            Assert.Equal(next, app.GetLanguage());
            Assert.Equal(app.GetLocalizedText("[HUD_RESTART]"), TextAt(hud, "Reset/Caption"));
            // Guards against a translation that is missing or still English, which the comparison
            // above would let through.
            Assert.NotEqual("Restart", TextAt(hud, "Reset/Caption"));
            Assert.Equal(next, app.GetSystemLanguage()); // the next start opens in it
        }
        finally
        {
            // The override is static and would otherwise carry over into later tests.
            GameApplication.LanguageOverride = null;
        }
    }

    [Fact]
    public void A_kill_and_an_experience_pickup_raise_the_heros_kept_experience()
    {
        var game = RunFirstLevel();
        var app = GameApplication.Instance;
        var before = app.GetPlayerExp();
        var enemy = game.enemies.First(e => !e.IsDead());
        Assert.True(enemy.xp > 0);

        // Far more damage than an enemy's health, so one hit is a kill and pays out its
        // experience.
        enemy.TakeDamage(1000000);
        game.GetBooster("xp_pickup")!.Apply(game.player!);
        var pickup = Sightline.Game.Contexts.Context.Root.GetValueOrElse("boosters.xp_pickup.value", 0);

        // Experience is counted twice over: totalExpGain holds what this level gave, while
        // GetPlayerExp adds that to what was there before. With 40 kept, 10 for the kill and 5 for
        // the pickup, they would read 15 and 55.
        Assert.Equal(enemy.xp + pickup, game.player!.totalExpGain);
        Assert.Equal(before + enemy.xp + pickup, app.GetPlayerExp());
        // The new total is already stored, without waiting for the level to end. The default -1
        // would show a missing key.
        Assert.Equal(app.GetPlayerExp(), OfflineData.GetInt(GameApplication.PLAYER_EXP_KEY, -1));
    }

    [Fact]
    public void The_hero_starts_a_level_with_the_stats_of_the_level_its_kept_experience_gives()
    {
        // Stored before the level starts, since the hero gets its stats from the kept experience
        // at that point.
        OfflineData.SetInt(GameApplication.PLAYER_EXP_KEY, 100); // the second row of the shipped table

        var game = RunFirstLevel();

        var row = GameApplication.Instance.GetPlayerLevelData(2);
        Assert.Equal(2, GameApplication.Instance.GetPlayerLevel());
        Assert.Equal(row.maxHealth, game.player!.GetMaxHealth());
        Assert.Equal(row.maxSpeed, game.player.maxSpeed, 3);
    }

    [Fact]
    public void The_pause_menu_restarts_the_level()
    {
        var game = RunFirstLevel();
        var ui = UIManager.Instance;
        var hud = Assert.IsType<HUDView>(game.hud);
        // Other views may lie over the HUD at the start of the level. They are popped one at a
        // time, with frames in between for each to finish closing, until the HUD is on top.
        while (ui.PeekTopView(UILayer.FOREGROUND) != hud)
        {
            ui.PopView(UILayer.FOREGROUND, null);
            Frames(40);
        }
        hud.OpenPause();
        Frames(40);
        var pause = Assert.IsType<Sightline.Game.UI.Screens.PauseView>(ui.PeekTopView(UILayer.FOREGROUND));
        // Read before the restart, so that two clicks can be shown to add one attempt and not two.
        var attempts = game.attemptCount;

        pause.OnRestart();
        pause.OnRestart(); // a second click while it closes does nothing more
        Frames(60 * 5);

        Assert.Equal(attempts + 1, game.attemptCount);
        // Fails only if the game is paused and the pause menu is on top as well; another view over
        // the restarted level is allowed.
        Assert.False(game.IsPaused() && ui.PeekTopView(UILayer.FOREGROUND) is Sightline.Game.UI.Screens.PauseView);
    }

    [Fact]
    public void Every_character_gets_a_bar_over_its_head_and_the_progress_follows_the_enemies_health()
    {
        var game = RunFirstLevel();

        var hud = Assert.IsType<HUDView>(game.hud);
        Assert.Equal(game.GetProgress(), hud.progressBar!.nextProgress, 4); // the player may already have hit someone
        var characters = new List<Sightline.Game.Characters.Character> { game.player! };
        characters.AddRange(game.enemies);
        // Passing true includes hidden bars, so the count also rules out spare ones beyond the
        // player and the enemies.
        var bars = hud.healthBarPanel!.GetComponentsInChildren<HealthBar>(true);
        Assert.Equal(characters.Count, bars.Length);
        foreach (var character in characters)
        {
            var bar = Assert.IsType<HealthBar>(character.healthBar);
            Assert.True(bar.GameObject.ActiveInHierarchy, character.Name + "'s bar is hidden");
            Assert.Equal(character.GetMaxHealth(), bar.maxValue);
            // The bar's lower edge sits just above the character's top point on screen.
            var top = game.WorldToScreenPoint(character.GetTopPosition3D());
            var rect = bar.GetComponent<RectTransform>()!.ScreenRect;
            Assert.InRange(top.X, rect.X, rect.XMax);
            // Y runs upward, so rect.Y is the bar's lower edge. For a head at 500 that edge has to
            // lie between 500 and 520: never over the character, never far above it.
            Assert.InRange(rect.Y - top.Y, 0f, 20f);
        }
    }
}

/*
 * Boots the application with one shipped level, loads the Game scene on top and steps frames until
 * that level runs, then compares its HUD with its characters. The order matters: the startup
 * coroutine needs the Game instance the scene brings, and the HUD and health bars are read after
 * the level has reached RUN.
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
    [Fact]
    public void Every_character_gets_a_bar_over_its_head_and_the_progress_follows_the_enemies_health()
    {
        GameApplication.Instance.Init();
        GameApplication.Instance.GenerateLevelList(new[] { "level_01" });
        _ = UIManager.Instance;
        SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        // Game.Instance may still be null when the load call returns, so up to 10 frames are
        // stepped for it.
        for (var i = 0; i < 10 && Game.Instance == null; i++)
            Runtime.Step(Dt);
        var game = Game.Instance!;
        game.StartCoroutine(game.Startup());
        // Gives up after 600 frames; a level stuck before RUN then shows up in the asserts below.
        for (var i = 0; i < 60 * 10 && game.state != State.RUN; i++)
            Runtime.Step(Dt);
        Frames(5);

        var hud = Assert.IsType<HUDView>(game.hud);
        Assert.Equal(game.GetProgress(), hud.progressBar!.nextProgress, 4); // the player may already have hit someone
        var characters = new List<Sightline.Game.Characters.Character> { game.player! };
        characters.AddRange(game.enemies);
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
            // The gap is measured in screen pixels: zero means touching the top point, and 20 is
            // the most accepted.
            Assert.InRange(rect.Y - top.Y, 0f, 20f);
        }
    }
}

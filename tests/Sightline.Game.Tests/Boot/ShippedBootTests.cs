/*
 * Plays the shipped assets through a whole boot, from loading the start scene to the closing of
 * the splash. The base constructor has already written a small game, so this one points the
 * resources at the shipped folder and empties both caches before anything loads.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.UI;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Tests.Boot;

/// <summary>The shipped start scene, game scene, splash and first level, with the offline services.</summary>
public sealed class ShippedBootTests : BootTestBase
{
    public ShippedBootTests()
    {
        Resources.Root = ShippedAssets;
        Resources.ClearCache();
        UIAssets.ClearCache();
    }

    [Fact]
    public void The_start_scene_brings_the_first_level_into_play_behind_the_splash_and_then_leaves()
    {
        SceneManager.LoadSceneAsync(BuildList.StartScene);
        StepUntil(() => Sightline.Game.App.Boot.Instance != null);
        var boot = Sightline.Game.App.Boot.Instance!;
        Assert.Equal("1", boot.gameInfo!.buildNumber);

        // The level must be in play while the splash still covers it, so the splash checks come
        // before any further stepping.
        StepUntil(() => Game.Instance is { } g && g.IsInGame());
        Assert.True(boot.SecondsSinceStart() < 3.0);
        var splash = Assert.Single(Engine.Object.FindObjectsOfType<SplashView>());
        Assert.False(splash.isClosing);
        Assert.Equal("level_01", GameApplication.Instance.GetLevelName());

        StepUntil(() => boot.StartRoutine is { IsDone: true });
        Assert.Empty(UIManager.Instance.GetViews(UILayer.OVERLAY));
        // The start scene is gone by now, yet the boot object must outlive it as the same
        // instance.
        Assert.Null(SceneManager.GetSceneByName("Boot"));
        Assert.Same(boot, Sightline.Game.App.Boot.Instance);
        Assert.False(Game.Instance!.IsPaused());
        Assert.NotNull(Game.TutorialLoader);
    }
}

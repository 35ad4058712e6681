using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Tests.App;
using Sightline.Game.UI;
using Sightline.Game.UI.Screens;
using BootComponent = Sightline.Game.App.Boot;

namespace Sightline.Game.Tests.Boot;

/// <summary>
/// A small game on disk (data files, a splash with half-second fades) and recording services; the boot runs
/// frame by frame on the engine's manual clock, so its seconds are simulated.
/// </summary>
public abstract class BootTestBase : AppTestBase
{
    protected const float Dt = 0.01f;
    protected const float FadingTime = 0.5f;
    protected readonly RecordingBootServices Services = new();
    private readonly BootServices _savedServices = BootComponent.Services;

    protected BootTestBase()
    {
        WriteMinimalGame();
        Write("UI/Views/Splash.json", $$"""
            { "name": "Splash", "components": [ { "type": "SplashView", "fields": { "fadingTime": {{FadingTime}} } } ] }
            """);
        BootComponent.Services = Services;
        OfflineData.ClearKey(BootComponent.BUILD_NUMBER_KEY);
        OfflineData.ClearKey(BootComponent.CFGID_KEY);
    }

    public override void Dispose()
    {
        BootComponent.Services = _savedServices;
        Game.TutorialLoader = null;
        Game.EnableMelee = true;
        base.Dispose();
    }

    protected static GameInfo Info(string buildNumber = "7") => new() { buildNumber = buildNumber, buildVersion = "2.1.0", AppLovinKey = "key" };

    /// <summary>A boot object as the start scene holds it: its settings are in place before it wakes.</summary>
    protected static BootComponent CreateBoot(GameInfo? info, bool forceOffline = false)
    {
        var go = new GameObject("Boot");
        go.SetActive(false);
        var boot = go.AddComponent<BootComponent>();
        boot.gameInfo = info;
        boot.ForceTestOfflineData = forceOffline;
        go.SetActive(true);
        return boot;
    }

    /// <summary>Steps until the condition holds; fails after the given simulated seconds.</summary>
    protected static void StepUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        var frames = (int)(maxSeconds / Dt);
        for (var i = 0; i < frames && !condition(); i++)
            Runtime.Step(Dt);
        Assert.True(condition(), $"not reached within {maxSeconds} s of simulated time");
    }

    /// <summary>A splash is on screen, fading in or shown, and not leaving.</summary>
    protected static bool SplashShown => Engine.Object.FindObjectsOfType<SplashView>().Any(v => !v.isClosing);

    protected IEnumerable<string> InfoLines(string start) => Log.Entries.Select(e => e.Text).Where(t => t.Contains(start));
}

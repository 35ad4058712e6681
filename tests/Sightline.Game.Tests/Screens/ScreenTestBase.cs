/*
 * Gives screen tests a small world of their own: templates written to a temporary folder, a game
 * with a player, an empty wallet and hooks that record sounds and ads. The constructor swaps
 * process-wide state (resource root, services, hooks, runtime) for test versions and Dispose puts
 * it back, so tests sharing that state must not run in parallel. A test typically calls Open,
 * which pushes a view and steps the runtime until the view manager is ready, then acts on the view
 * and advances time with Frames or Settle.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Game.Tests.Foundation;
using Sightline.Game.UI;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Tests.Screens;

/// <summary>
/// The level screens as templates in a folder of their own, a bare game with a player (its object asleep: the
/// screens only read its coin total) and the application's coin wallet. Sounds and ads go through recording hooks.
/// </summary>
public abstract class ScreenTestBase : IDisposable
{
    /// <summary>
    /// Simulated seconds per step, so 100 steps make one second; tests convert step counts to time
    /// with it.
    /// </summary>
    protected const float Dt = 0.01f;
    protected readonly TempFolder Assets = new();
    protected readonly LogCapture Log = new();
    protected readonly List<string> Sounds = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the saved services hold the
    /// values from before the test replaced them.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;
    private readonly BootServices _savedServices = Sightline.Game.App.Boot.Services;
    protected readonly Game game;
    protected readonly GameApplication app;
    protected readonly UIManager ui;

    /// <summary>What the next rewarded video answers; null keeps it open until the test answers.</summary>
    protected bool? videoResult = true;
    /// <summary>
    /// The callback of a video left open; it is filled only when videoResult is null, and the test
    /// ends the video by calling it with true or false.
    /// </summary>
    protected Action<bool>? pendingVideo;
    protected int interstitials;

    protected ScreenTestBase()
    {
        // The root must point at the temporary folder and the cache be emptied before a view is
        // loaded, or a template cached under the same path by an earlier test could be returned.
        Resources.Root = Assets.Path;
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Context.Reset();
        Resources.ClearCache();
        GameHooks.Reset();
        GameHooks.PlaySound = Sounds.Add;
        GameHooks.IsRewardedVideoReady = () => true;
        GameHooks.ShowRewardedVideo = done =>
        {
            // The pattern matches false as well as true, so a failed video also answers at once,
            // inside the call that showed it. Null alone defers the answer.
            if (videoResult is { } result)
                done(result);
            else
                pendingVideo = done;
        };
        GameHooks.ShowInterstitial = then =>
        {
            interstitials++;
            then();
        };
        ScreenSounds.Current = new ScreenSounds();
        // Offline services: tracking goes to the level's event hook.
        Sightline.Game.App.Boot.Services = new BootServices();
        WriteTemplates();
        game = new GameObject("Game").AddComponent<Game>();
        game.hasRewardedAds = true;
        var playerObject = new GameObject("Player");
        // Switched off before the component is added, so the player joins an object that is
        // already asleep.
        playerObject.SetActive(false);
        game.player = playerObject.AddComponent<Player>();
        app = GameApplication.Instance;
        app.coinCount = 0;
        ui = UIManager.Instance;
    }

    /// <summary>
    /// Runtime, context and time scale are cleared while the temporary folder still exists; the
    /// folder is deleted last, once the resource root no longer points to it.
    /// </summary>
    public virtual void Dispose()
    {
        GameHooks.Reset();
        ScreenSounds.Current = new ScreenSounds();
        Sightline.Game.App.Boot.Services = _savedServices;
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Context.Reset();
        Time.TimeScale = 1f;
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        Log.Dispose();
        Assets.Dispose();
    }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, which lets a test replace a
    /// template the constructor wrote, provided it does so before opening the screen.
    /// </summary>
    protected void Write(string path, string text)
    {
        var file = Assets.File(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// The double dollar sign makes double braces the placeholders, so the single braces of the
    /// JSON stay literal.
    /// </summary>
    private static string Widget(string name, string type) => $$"""{ "name": "{{name}}", "components": [ { "type": "{{type}}" } ] }""";

    private static string Button(string name) => $$"""{ "name": "{{name}}", "components": [ { "type": "Image" }, { "type": "Button" } ] }""";

    /// <summary>
    /// Each "$ref" names a child in the same template, so renaming a child means changing its
    /// reference too. The field values here are expectations elsewhere: countdownTime 3 gives the
    /// lose screen's first caption, and build 42 of version 1.2.3 gives "v1.2.3(42)".
    /// </summary>
    private void WriteTemplates()
    {
        Write("UI/Views/StartLevel.json", $$"""
            { "name": "StartLevel", "components": [ { "type": "StartLevelView", "fields": {
                "spriteScrollers": [ { "$ref": "Reel0" }, { "$ref": "Reel1" } ],
                "boosterTexts": [ { "$ref": "Caption0" }, { "$ref": "Caption1" } ],
                "rerollBoosterButton": { "$ref": "Video" }, "rerollCoinBoosterButton": { "$ref": "Coins" },
                "rerollCoinCostText": { "$ref": "Price" } } } ],
              "children": [ {{Widget("Reel0", "SpriteScroller")}}, {{Widget("Reel1", "SpriteScroller")}},
                            {{Widget("Caption0", "Text")}}, {{Widget("Caption1", "Text")}}, {{Widget("Price", "Text")}},
                            {{Button("Video")}}, {{Button("Coins")}} ] }
            """);
        Write("UI/Views/Win.json", $$"""
            { "name": "Win", "components": [ { "type": "WinView", "fields": {
                "coinGainText": { "$ref": "Gain" }, "collectButton": { "$ref": "Collect" }, "collectDoubleCoinButton": { "$ref": "Double" } } } ],
              "children": [ {{Widget("Gain", "Text")}}, {{Button("Collect")}}, {{Button("Double")}} ] }
            """);
        Write("UI/Views/Lose.json", $$"""
            { "name": "Lose", "components": [ { "type": "LoseView", "fields": { "countdownTime": 3,
                "reviveButton": { "$ref": "Video" }, "reviveCoinButton": { "$ref": "Coins" }, "reviveCoinCostText": { "$ref": "Price" },
                "resetButton": { "$ref": "Reset" }, "countdownText": { "$ref": "Count" } } } ],
              "children": [ {{Button("Video")}}, {{Button("Coins")}}, {{Button("Reset")}}, {{Widget("Price", "Text")}}, {{Widget("Count", "Text")}} ] }
            """);
        Write("Settings/GameInfo.json", """{ "$type": "GameInfo", "buildNumber": "42", "buildVersion": "1.2.3" }""");
        Write("UI/Views/Settings.json", $$"""
            { "name": "Settings", "components": [ { "type": "SettingsView", "fields": {
                "musicButtonImage": { "$ref": "Music" }, "sfxButtonImage": { "$ref": "Sfx" }, "versionText": { "$ref": "Version" },
                "cheatText": { "$ref": "Cheat" }, "gameInfo": { "$asset": "Settings/GameInfo" },
                "soundButtonColors": [ "#FFFFFF", "#404040" ] } } ],
              "children": [ {{Button("Music")}}, {{Button("Sfx")}}, {{Widget("Version", "Text")}}, {{Widget("Cheat", "Text")}} ] }
            """);
        // These screens need no widgets, just a component named after the screen: "Rate" gets a
        // "RateView".
        foreach (var name in new[] { "EndGame", "Rate", "WeaponSwitch", "BoosterInfo", "PlayerInfo", "Tutorial" })
            Write($"UI/Views/{name}.json", $$"""{ "name": "{{name}}", "components": [ { "type": "{{name}}View" } ] }""");
    }

    /// <summary>Pushes a screen and steps until the view manager is done; answers the view.</summary>
    protected T Open<T>(string name, Action<T>? onLoaded = null) where T : UIView
    {
        T? view = null;
        ui.PushView("UI/Views/" + name, UILayer.FOREGROUND, v =>
        {
            // onLoaded runs inside the load callback, before the steps that follow, so a view's
            // Init takes effect ahead of its first caption check. A template with another view
            // type fails the cast.
            view = (T)v;
            onLoaded?.Invoke(view);
        });
        Settle();
        return view ?? throw new InvalidOperationException(name + " did not open");
    }

    /// <summary>
    /// Steps until the view manager is ready, at most 100 times, then once more in any case. Time
    /// therefore moves by at least 0.01 and at most 1.01 seconds, which matters to tests that
    /// measure durations.
    /// </summary>
    protected void Settle()
    {
        for (var i = 0; i < 100 && !ui.IsReady(); i++)
            Runtime.Step(Dt);
        Runtime.Step(Dt);
    }

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Runtime.Step(Dt);
    }

    protected string[] Foreground => ui.GetViews(UILayer.FOREGROUND).Select(v => v.Name).ToArray();

    /// <summary>
    /// A missing button counts as unusable, so a False assertion does not prove the button exists.
    /// </summary>
    protected static bool Usable(Button? button) => button != null && button.Interactable;
}

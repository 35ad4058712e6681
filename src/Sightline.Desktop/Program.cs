using Sightline.Desktop.Demo;
using Sightline.Desktop.Hosting;
using Sightline.Desktop.Audio;
using Sightline.Desktop.Options;
using Sightline.Desktop.UI;
using Sightline.Game.UI;

namespace Sightline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Sightline: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        var skill = Sightline.Game.Play.Autoplay.BotSkill.Skilled;
        var attempts = 0;
        if (options.Has("bot") && !Sightline.Game.Play.Autoplay.BotSkills.TryParse(options.Get("bot"), out skill))
        {
            Console.Error.WriteLine($"Sightline: --bot takes {string.Join(", ", Sightline.Game.Play.Autoplay.BotSkills.Names)}, not '{options.Get("bot")}'.");
            return 64;
        }
        var crowd = 0;
        if (options.Has("crowd") && !(int.TryParse(options.Get("crowd"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out crowd) && crowd > 0))
        {
            Console.Error.WriteLine($"Sightline: --crowd needs a whole number of at least 1, not '{options.Get("crowd")}'.");
            return 64;
        }
        if (options.Has("attempts") && !(int.TryParse(options.Get("attempts"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out attempts) && attempts > 0))
        {
            Console.Error.WriteLine($"Sightline: --attempts needs a whole number of at least 1, not '{options.Get("attempts")}'.");
            return 64;
        }
        // Engine errors (a hook that throws, an image that won't load) reach the log file and the terminal.
        using var engineErrors = new EngineErrorSink(Console.Error);
        // "--verbose": the info and warning lines go to log.txt in a release build too.
        if (options.Has("verbose"))
            Vantry.Logger._isDebug = true;
        UIOverlay.Install();
        // Short notices of the game (as a phone's toasts) show over everything.
        var notices = new NoticeOverlay();
        DesktopHooks.AddOverlay(notices);
        if (Sightline.Game.Foundation.VantrySDK.Bridge is Sightline.Game.Host.DesktopNativeBridge bridge)
            bridge.NoticeSink = notices.Show;
        // Sound needs a device and a window loop; "--mute" leaves it out.
        if (!options.Headless && !options.Has("mute"))
        {
            // "--sound-trace FILE": a line for each sound as it starts, to check what is heard against when.
            var tracePath = options.Get("sound-trace");
            var trace = string.IsNullOrEmpty(tracePath) ? null : new StreamWriter(tracePath, append: false);
            DesktopHooks.AddOutput(new AudioOutputHook(new RaylibAudioOutput(trace)));
        }
        var host = new DesktopHost(options);
        var autoplayExit = 0;
        var monkeyExit = 0;
        var startupExit = 0;
        // A start-up that fails shows why in the window, on stderr and in log.txt, and the run ends with an
        // error code (at once when headless; a window stays open on the message until it is closed).
        var errorScreen = new StartupErrorScreen();
        DesktopHooks.AddOverlay(errorScreen);
        Sightline.Game.App.Boot.StartupFailed = message =>
        {
            Console.Error.WriteLine($"Sightline: could not start: {message}");
            errorScreen.Message = message;
            startupExit = STARTUP_FAILED;
            if (options.Headless)
                Sightline.Engine.Application.Quit();
        };
        // The game starts from its start scene; "--demo" opens the engine's demo room instead.
        var exit = host.Run(() =>
        {
            if (options.Has("demo"))
                DemoRoom.Build(options);
            else
            {
                Sightline.Game.App.GameApplication.LanguageOverride = options.Get("lang");
                Sightline.Engine.SceneManager.LoadSceneAsync(Sightline.Engine.BuildList.StartScene);
            }
            // "--view NAME" opens one screen over the running level, for screenshots and review.
            if (options.Get("view") is { } view && !Sightline.Game.UI.ViewPreview.OpenWhenReady(view))
                Console.Error.WriteLine($"Sightline: no screen called '{view}'; screens: {string.Join(", ", Sightline.Game.UI.ViewPreview.Names)}.");
            // "--fiddle-settings SECONDS": the sound settings change now and then, as a player's would (the kill soak's).
            if (options.Get("fiddle-settings") is { } every)
            {
                if (float.TryParse(every, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds > 0f)
                    Sightline.Game.Play.Autoplay.SettingsFiddler.Start(seconds);
                else
                    Console.Error.WriteLine($"Sightline: --fiddle-settings needs a number of seconds above 0, got '{every}'.");
            }
            // "--crowd N": N more enemies in the first level, for stress runs with --stats.
            if (crowd > 0)
                Sightline.Game.Play.LevelCrowd.FillWhenPlaying(crowd);
            // "--autoplay": the bot plays through every level with taps, prints a line per level and quits;
            // "--bot idle|naive|skilled" picks how it plays, "--attempts N" stops it after N attempts.
            if (options.Has("autoplay"))
                Sightline.Game.Play.Autoplay.AutoplayBot.Start(Console.Out, won =>
                {
                    autoplayExit = won ? 0 : 1;
                    Sightline.Engine.Application.Quit();
                }, skill, attempts);
            // "--monkey SECONDS": random gestures for that much play; the first broken check stops the run.
            if (options.Get("monkey") is { } monkey)
            {
                // The monkey taps every button, store links too: nothing is opened outside the game.
                Sightline.Engine.Application.OpenUrlHandler = url => Sightline.Engine.Debug.Log("[Monkey] a link was tapped: " + url);
                Sightline.Game.Play.Monkey.MonkeyPlayer.Start(
                    float.Parse(monkey, System.Globalization.CultureInfo.InvariantCulture), options.Seed, Console.Out, held =>
                    {
                        monkeyExit = held ? 0 : 1;
                        Sightline.Engine.Application.Quit();
                    });
            }
        });
        if (exit != 0)
            return exit;
        return startupExit != 0 ? startupExit : autoplayExit != 0 ? autoplayExit : monkeyExit;
    }

    /// <summary>The exit code of a run whose start-up failed.</summary>
    public const int STARTUP_FAILED = 3;
}

/*
 * Drives debug mode from the ways a user can reach it: direct command lines, on-screen buttons,
 * typed keys and a Morse cheat code. The constructor resets the engine and data tree, installs
 * recording services and begins the first of two levels. EnableDebugMode then creates the console
 * that the tests work through, and results show up in its log, in the test level fields of the
 * application or in the recorded service calls. Services and engine state are static, so Dispose
 * has to put them back.
 */
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Game.App;
using Sightline.Game.App.DebugMode;
using Sightline.Game.Contexts;

// Not ".Debug": that name would hide the engine's Debug log from every test namespace beside it.
namespace Sightline.Game.Tests.DebugMode;

public sealed class DebugModeTests : IDisposable
{
    private readonly GameApplication _app;
    private readonly RecordingServices _services = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the services that were in
    /// place before the recorder replaces them.
    /// </summary>
    private readonly BootServices _savedServices = Sightline.Game.App.Boot.Services;

    private sealed class RecordingServices : BootServices
    {
        public readonly List<string> Calls = new();
        public override void TurnOffAds() => Calls.Add("TurnOffAds");
        public override void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");
    }

    public DebugModeTests()
    {
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Context.Reset();
        // The recorder goes in before the application is fetched and used, so the service calls
        // made from there on are captured.
        Sightline.Game.App.Boot.Services = _services;
        _app = GameApplication.Instance;
        _app.GenerateLevelList(new[] { "level_a", "level_b" });
        _app.BeginLevel();
    }

    public void Dispose()
    {
        Sightline.Game.App.Boot.Services = _savedServices;
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Context.Reset();
    }

    [Fact]
    public void Debug_mode_turns_ads_off_clears_the_test_level_and_makes_one_console_with_the_seven_commands()
    {
        _app.testLevelName = "old";
        _app.EnableDebugMode();
        // The repeated call must have no effect: one TurnOffAds is recorded and one terminal child
        // exists.
        _app.EnableDebugMode();
        Assert.True(_app.IsDebugMode());
        Assert.Equal(new[] { "TurnOffAds" }, _services.Calls);
        Assert.Equal("", _app.testLevelName);
        var children = Enumerable.Range(0, _app.Transform.ChildCount).Select(i => _app.Transform.GetChild(i).GameObject.Name);
        Assert.Single(children, n => n == GameApplication.TERMINAL_NAME);

        var console = _app.terminal!;
        // The numbers are the fewest and the most arguments a command accepts; the order matters
        // too, as the buttons follow it.
        Assert.Equal(
            new[] { ("goto", 1, 2, "Go to level"), ("next", 0, 0, "Go to next level"), ("prev", 0, 0, "Go to previous level"),
                    ("reset", 0, 0, "Reset game"), ("clear_save", 0, 0, "Clear save"), ("whoami", 0, 0, "Get current level's name"),
                    ("show_mediation", 0, 0, "Show mediation") },
            console.Commands.Select(c => (c.Name, c.MinArgs, c.MaxArgs, c.Help)));
        Assert.True(console.buttonsEnabled && console.buttonsOnRight);
    }

    /// <summary>
    /// "goto" takes one or two arguments, so none and three are both refused. A refused line leaves
    /// the test level name empty, as enabling debug mode set it, and logs the command's help or an
    /// unknown-command message.
    /// </summary>
    [Theory]
    [InlineData("goto", false)]
    [InlineData("goto level_b 2 extra", false)]
    [InlineData("next now", false)]
    [InlineData("fly", false)]
    [InlineData("goto level_b", true)]
    [InlineData("goto level_b 12", true)]
    public void The_console_refuses_commands_with_the_wrong_number_of_arguments(string line, bool runs)
    {
        _app.EnableDebugMode();
        var console = _app.terminal!;
        Assert.Equal(runs, console.Execute(line));
        Assert.Equal(runs ? "level_b" : "", _app.testLevelName);
        if (!runs)
            Assert.Contains(console.LogLines, l => l.Contains("Go to level") || l.Contains("Unknown") || l.Contains("Go to next level"));
    }

    [Fact]
    public void Whoami_prints_the_level_and_show_mediation_opens_the_mediation_screen()
    {
        _app.EnableDebugMode();
        var console = _app.terminal!;
        console.Execute("whoami");
        // The constructor began the first level of its list, so that name is the last line logged.
        Assert.Equal("level_a", console.LogLines[^1]);
        console.Execute("goto level_b 7");
        // The optional second argument of "goto" becomes the test level number.
        Assert.Equal(7, _app.testLevelNumber);
        console.Execute("show_mediation");
        Assert.Contains("ShowMediationDebugger", _services.Calls);
        _app.ShowTerminal();
        Assert.True(console.isOpen && console.isSmall);
    }

    [Fact]
    public void The_on_screen_buttons_open_the_console_and_run_the_commands_that_take_no_argument()
    {
        _app.EnableDebugMode();
        var console = _app.terminal!;
        var buttons = console.GetComponentsInChildren<Sightline.Engine.UI.Button>(true);
        // The console's own button comes first, then the commands in their registered order.
        // "goto" has no button because it needs an argument.
        Assert.Equal(new[] { "console", "next", "prev", "reset", "clear_save", "whoami", "show_mediation" }, buttons.Select(b => b.GameObject.Name));
        buttons[0].OnClick.Invoke(buttons[0]);
        Assert.True(console.isOpen);
        var whoami = buttons.Single(b => b.GameObject.Name == "whoami");
        whoami.OnClick.Invoke(whoami);
        Assert.Equal("level_a", console.LogLines[^1]);
    }

    /// <summary>
    /// Queues the characters, then the keys, and runs one frame, so the console gets both together.
    /// Characters go first so that a key such as Erase or Submit acts on the text just typed.
    /// </summary>
    private static void TypeFrame(string text, params TextKey[] keys)
    {
        foreach (var c in text)
            KeyboardInput.Type(c);
        foreach (var key in keys)
            KeyboardInput.Press(key);
        Runtime.Step(0.016f);
    }

    [Fact]
    public void A_line_typed_into_the_console_runs_as_a_command_and_can_be_brought_back()
    {
        _app.EnableDebugMode();
        var console = _app.terminal!;
        Runtime.Step(0.016f);
        TypeFrame("", TextKey.Console);
        Assert.True(console.isOpen);

        // Erase removes the trailing "x", which leaves a valid level name to submit.
        TypeFrame("goto level_bx", TextKey.Erase);
        Assert.Equal("goto level_b", console.TypedLine);
        TypeFrame("", TextKey.Submit);
        Assert.Equal("level_b", _app.testLevelName);
        Assert.Equal("", console.TypedLine);

        TypeFrame("", TextKey.Previous);
        Assert.Equal("goto level_b", console.TypedLine);
        // Cancel empties the line but leaves the console open; the next Console key is what closes
        // it.
        TypeFrame("", TextKey.Cancel);
        Assert.Equal("", console.TypedLine);

        TypeFrame("", TextKey.Console);
        TypeFrame("whoami", TextKey.Submit);
        Assert.False(console.isOpen);
        Assert.DoesNotContain(console.LogLines, l => l.Contains("whoami")); // a closed console takes no typing
    }

    [Fact]
    public void A_cheat_manager_in_a_scene_switches_debug_mode_on_with_the_configured_code()
    {
        // "e" is a single dot in Morse, so one "0" completes the code.
        _app.SetDebugCode("e");
        var cheats = new GameObject("Cheats").AddComponent<CheatManager>();
        Assert.Same(cheats, CheatManager.Instance);
        cheats.AddCheatSignal("0");
        // Sixty frames of 0.01 s make 0.6 s, longer than the half-second pause that ends a letter;
        // without that wait the signal would not be evaluated.
        Runtime.Run(60, 0.01f);
        Assert.True(_app.IsDebugMode());
        // A null code is read back as empty text.
        _app.SetDebugCode(null);
        Assert.Equal("", _app.GetDebugCode());
    }
}

using Sightline.Engine;
using Sightline.Game.App.DebugMode;

namespace Sightline.Game.App;

/// <summary>
/// Debug mode: unlocked by the code of the remote configuration, entered as Morse signals; it turns ads off,
/// shows the testers' console and lets the level list run round.
/// </summary>
public partial class GameApplication
{
    public const string TERMINAL_NAME = "Terminal";

    public string debugCode = "";
    [NotSerialized] public DebugConsole? terminal;

    /// <summary>An empty or missing code switches the entry off: nothing can match it.</summary>
    public void SetDebugCode(string? code) => debugCode = string.IsNullOrEmpty(code) ? "" : code;

    public string GetDebugCode() => debugCode;

    public bool IsDebugMode() => isDebugMode;

    public void EnableDebugMode()
    {
        if (isDebugMode)
            return;
        isDebugMode = true;
        Boot.Services.TurnOffAds();
        isAtTestLevel = false;
        testLevelName = "";
        testLevelNumber = -1;
        var go = new GameObject(TERMINAL_NAME);
        go.Transform.SetParent(Transform, false);
        terminal = go.AddComponent<DebugConsole>();
        terminal.EnableButtons(alignRight: true);
        DebugCommands.Register(terminal, this);
    }

    public void ShowTerminal()
    {
        if (terminal != null)
            terminal.Open(small: true);
    }

    /// <summary>Whether the build holds the scene; without a build list every scene counts as there.</summary>
    public bool HasScene(string name) => scenesInBuild == null || scenesInBuild.Contains(name);
}

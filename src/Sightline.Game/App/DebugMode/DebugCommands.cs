/*
 * Binds command names to methods of the given GameApplication through closures, so the commands
 * keep acting on that instance. Registering twice on one console throws at the first repeated
 * name.
 */
using System.Globalization;

namespace Sightline.Game.App.DebugMode;

/// <summary>The seven commands of the testers' console, in the order the console lists them.</summary>
public static class DebugCommands
{
    public static void Register(DebugConsole console, GameApplication app)
    {
        console.AddCommand("goto", 1, 2, "Go to level", (_, args) =>
        {
            // A missing or unreadable second argument becomes -1: "goto level_05 5" passes 5,
            // while "goto level_05" and "goto level_05 x" both pass -1.
            var number = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
            app.GoToLevel(args[0], number);
        });
        console.AddCommand("next", 0, 0, "Go to next level", (_, _) => app.ForceNextLevel());
        console.AddCommand("prev", 0, 0, "Go to previous level", (_, _) => app.ForcePrevLevel());
        console.AddCommand("reset", 0, 0, "Reset game", (_, _) => app.ResetGame());
        console.AddCommand("clear_save", 0, 0, "Clear save", (_, _) => app.ClearSave());
        console.AddCommand("whoami", 0, 0, "Get current level's name", (c, _) => c.Print(app.GetLevelName()));
        console.AddCommand("show_mediation", 0, 0, "Show mediation", (_, _) => Boot.Services.ShowMediationDebugger());
    }
}

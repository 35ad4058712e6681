/*
 * Holds one command's name, argument range, help text and action; the console checks a typed
 * line's argument count with Accepts before it invokes Run.
 */
namespace Sightline.Game.App.DebugMode;

/// <summary>A named console command: how many arguments it takes, its help line and what it does.</summary>
public sealed class DebugCommand
{
    public DebugCommand(string name, int minArgs, int maxArgs, string help, Action<DebugConsole, string[]> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // Both bounds are inclusive: 0 to 0 means no arguments, and 1 to 2 accepts one or two but
        // refuses none or three.
        if (minArgs < 0 || maxArgs < minArgs)
            throw new ArgumentOutOfRangeException(nameof(maxArgs), $"Command \"{name}\" takes {minArgs} to {maxArgs} arguments; that is no range.");
        Name = name;
        MinArgs = minArgs;
        MaxArgs = maxArgs;
        Help = help ?? "";
        Run = run ?? throw new ArgumentNullException(nameof(run));
    }

    public string Name { get; }
    public int MinArgs { get; }
    public int MaxArgs { get; }
    public string Help { get; }
    public Action<DebugConsole, string[]> Run { get; }

    public bool Accepts(int count) => count >= MinArgs && count <= MaxArgs;
}

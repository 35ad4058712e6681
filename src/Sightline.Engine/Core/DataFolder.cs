namespace Sightline.Engine;

/// <summary>
/// The player's data folder: the host's --data-dir, else $SIGHTLINE_DATA_DIR, else $XDG_DATA_HOME/Sightline,
/// else ~/.local/share/Sightline. Created on first use.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SIGHTLINE_DATA_DIR";
    public const string AppFolderName = "Sightline";

    /// <summary>Set by the host from --data-dir; null to fall back to the environment.</summary>
    public static string? Override { get; set; }

    public static string Path
    {
        get
        {
            var path = Resolve();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The folder that would be used, without creating it.</summary>
    public static string Resolve()
    {
        if (!string.IsNullOrWhiteSpace(Override))
            return System.IO.Path.GetFullPath(Override);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
            return System.IO.Path.GetFullPath(env);
        // XDG says a relative XDG_DATA_HOME is invalid and is to be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }
}

namespace Sightline.Benchmarks;

/// <summary>Where the repository's shipped files are, for benchmarks run from their build folder or the root.</summary>
public static class Repo
{
    public static string Root()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Sightline.sln")))
                    return dir.FullName;
            }
        }
        throw new InvalidOperationException("Sightline.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The shipped assets folder.</summary>
    public static string Assets() => Path.Combine(Root(), "assets");
}

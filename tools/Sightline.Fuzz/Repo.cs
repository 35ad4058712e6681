/*
 * Finds the repository folder once and gives the paths and sample files below it, so the tool
 * works from any folder inside the repository.
 */
namespace Sightline.Fuzz;

/// <summary>Where the repository's samples are: the folder holding Sightline.sln, found upwards from the tool.</summary>
public static class Repo
{
    /// <summary>
    /// Found on first use of the class; a failed search surfaces there as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    public static string Assets => Path.Combine(Root, "assets");

    /// <summary>The saved failing inputs, replayed by the tests.</summary>
    public static string CorpusFolder => Path.Combine(Root, "tools", "Sightline.Fuzz", "Corpus");

    /// <summary>
    /// Ordinal order keeps sample positions the same on each machine, which a seed needs to pick
    /// the same samples.
    /// </summary>
    public static IReadOnlyList<byte[]> Files(string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(Root, folder), pattern, SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();

    private static string Find()
    {
        // The tool's own folder is searched before the current directory.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Sightline.sln")))
                    return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository (the folder holding Sightline.sln) was not found above " + AppContext.BaseDirectory);
    }
}

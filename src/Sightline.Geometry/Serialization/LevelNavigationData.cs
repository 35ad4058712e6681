using System.Text;
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Visibility;

namespace Sightline.Geometry.Serialization;

/// <summary>
/// A level's data file: the scene to load, the blocked cells of the collision grid (x + y × width), the path
/// finder and the visibility checker, one block after the other.
/// </summary>
public sealed class LevelNavigationData
{
    public string SceneName { get; }
    public int[] BlockedCells { get; }
    public PathFinder PathFinder { get; }
    public VisibilityChecker VisibilityChecker { get; }

    public LevelNavigationData(string sceneName, int[] blockedCells, PathFinder pathFinder, VisibilityChecker visibilityChecker)
    {
        SceneName = sceneName ?? throw new ArgumentNullException(nameof(sceneName));
        BlockedCells = blockedCells ?? throw new ArgumentNullException(nameof(blockedCells));
        PathFinder = pathFinder ?? throw new ArgumentNullException(nameof(pathFinder));
        VisibilityChecker = visibilityChecker ?? throw new ArgumentNullException(nameof(visibilityChecker));
    }

    public void Write(Stream stream)
    {
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        writer.Write(SceneName);
        writer.Write(BlockedCells.Length);
        foreach (int cell in BlockedCells)
            writer.Write(cell);
        PathFinder.Serialize(writer);
        VisibilityChecker.Serialize(writer);
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        Write(stream);
        return stream.ToArray();
    }

    /// <summary>Only the scene name, for a loader that starts the scene before reading the rest.</summary>
    public static string ReadSceneName(string levelName, byte[] bytes) =>
        Guard(levelName, () => new NavigationReader(bytes).ReadString("the scene name"));

    /// <summary>Reads a whole level data file; a damaged one fails with an error naming the level.</summary>
    public static LevelNavigationData Read(string levelName, byte[] bytes) => Guard(levelName, () =>
    {
        var reader = new NavigationReader(bytes);
        string sceneName = reader.ReadString("the scene name");
        int blockedCount = reader.ReadCount(4, "the blocked cell count");
        var blocked = new int[blockedCount];
        for (int i = 0; i < blockedCount; i++)
            blocked[i] = reader.ReadInt32("a blocked cell");
        var pathFinder = new PathFinder(reader);
        var checker = new VisibilityChecker(reader);
        long cells = (long)pathFinder.Width * (long)pathFinder.Height;
        foreach (int cell in blocked)
        {
            if (cell < 0 || cell >= cells)
                throw new NavigationDataException($"blocked cell {cell} lies outside the {pathFinder.Width} x {pathFinder.Height} grid");
        }
        return new LevelNavigationData(sceneName, blocked, pathFinder, checker);
    });

    private static T Guard<T>(string levelName, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (NavigationDataException e)
        {
            throw new NavigationDataException($"The data of level \"{levelName}\" is damaged: {e.Message}", e);
        }
    }
}

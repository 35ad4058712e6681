namespace Sightline.Engine;

/// <summary>A named set of root objects. Objects with no parent are the scene's roots.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string path, int handle)
    {
        Path = path;
        var slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
        Handle = handle;
    }

    /// <summary>The scene's file name without folders: "level_01" for the scene "Levels/level_01".</summary>
    public string Name { get; }

    /// <summary>The name it was loaded by, below "Scenes/": "Levels/level_01".</summary>
    public string Path { get; }

    public int Handle { get; }

    /// <summary>True from the end of its load until it starts to unload.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => RootList.Count;

    /// <summary>Makes room for that many root objects, so pooled copies coming back to the root in play (flashes
    /// leaving a muzzle) do not grow the list.</summary>
    public void EnsureRootCapacity(int count) => RootList.EnsureCapacity(count);

    public void GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(RootList);
    }

    public GameObject[] GetRootGameObjects() => RootList.ToArray();

    /// <summary>True when <paramref name="nameOrPath"/> is this scene's name or its path.</summary>
    public bool IsCalled(string nameOrPath) => Name == nameOrPath || Path == nameOrPath;

    public override string ToString() => $"Scene '{Path}'";
}

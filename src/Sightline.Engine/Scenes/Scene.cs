namespace Sightline.Engine;

/// <summary>A named set of root objects. Objects with no parent are the scene's roots.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    /// <summary>True from the end of its load until it starts to unload.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => RootList.Count;

    public void GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(RootList);
    }

    public GameObject[] GetRootGameObjects() => RootList.ToArray();

    public override string ToString() => $"Scene '{Name}'";
}

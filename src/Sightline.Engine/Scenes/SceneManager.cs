namespace Sightline.Engine;

/// <summary>
/// Loads and unloads scenes. A scene's content is the JSON asset "Scenes/" + path (the template format).
/// Loads and unloads are asynchronous: the first frame end reads the content, the next one builds it.
/// </summary>
public static class SceneManager
{
    /// <summary>The pseudo scene that holds objects kept across scene changes.</summary>
    public const string DontDestroyOnLoadSceneName = World.DontDestroyOnLoadSceneName;

    /// <summary>Raised when a loaded scene's objects exist and have had Awake and OnEnable.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised with the old and the new active scene.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>The loaded scenes (not counting the one that survives scene changes).</summary>
    public static int SceneCount => Runtime.World.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => Runtime.World.LoadedScenes[index];

    public static IReadOnlyList<Scene> LoadedScenes => Runtime.World.LoadedScenes;

    public static Scene GetActiveScene() => Runtime.World.ActiveScene;

    /// <summary>Makes a loaded scene the one new objects go to; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene) => Runtime.World.Scenes.SetActive(scene);

    /// <summary>A loaded scene by name or path, or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in Runtime.World.LoadedScenes)
        {
            if (s.IsCalled(name))
                return s;
        }
        return null;
    }

    /// <summary>The scenes the game ships (see <see cref="BuildList"/>); the first is the start scene.</summary>
    public static int SceneCountInBuildSettings => BuildList.Scenes.Count;

    /// <summary>The asset file of a shipped scene, "Scenes/Levels/level_01.json"; throws outside the list.</summary>
    public static string GetScenePathByBuildIndex(int index)
    {
        var scenes = BuildList.Scenes;
        if ((uint)index >= (uint)scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The game ships {scenes.Count} scenes.");
        return scenes[index];
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Runtime.World.Scenes.RequestLoad(name, mode);

    public static AsyncOperation UnloadSceneAsync(string name) => Runtime.World.Scenes.RequestUnload(name, null);

    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Runtime.World.Scenes.RequestUnload(scene.Path, scene);
    }

    /// <summary>Makes an empty loaded scene at once (tools and tests).</summary>
    public static Scene CreateScene(string name) => Runtime.World.Scenes.Create(name);

    // A handler's fault is the handler's: it is reported, and the scene operation still counts as done.
    internal static void RaiseLoaded(Scene scene, LoadSceneMode mode) => Guard(() => SceneLoaded?.Invoke(scene, mode));
    internal static void RaiseUnloaded(Scene scene) => Guard(() => SceneUnloaded?.Invoke(scene));
    internal static void RaiseActiveChanged(Scene? old, Scene now) => Guard(() => ActiveSceneChanged?.Invoke(old, now));

    private static void Guard(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e) when (e is not GameCodeException)
        {
            Runtime.ReportException(e, null);
        }
    }

    internal static void ClearEvents()
    {
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }
}

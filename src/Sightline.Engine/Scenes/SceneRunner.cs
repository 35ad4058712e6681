/*
 * Scene requests only join a queue here; the work happens when AdvanceAtFrameEnd steps the queued
 * operations and then drops the finished ones. A load needs two passes, one to read the content
 * and one to swap scenes and build it, while an unload needs one. Both paths change the world's
 * LoadedScenes and ActiveScene through Create, SetActive and Unload. Failures are logged and kept
 * as the operation's Error.
 */
namespace Sightline.Engine;

/// <summary>Runs the queued scene loads and unloads at frame ends, in the order they were asked.</summary>
internal sealed class SceneRunner
{
    private readonly World _world;
    private readonly List<SceneOperation> _queue = new();

    public SceneRunner(World world) => _world = world;

    public Scene Create(string name)
    {
        var scene = _world.NewScene(name);
        scene.IsLoaded = true;
        _world.LoadedScenes.Add(scene);
        return scene;
    }

    public bool SetActive(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Create sets both conditions, so a new scene must pass through it before it can become
        // active.
        if (!scene.IsLoaded || !_world.LoadedScenes.Contains(scene))
            return false;
        var old = _world.ActiveScene;
        if (old == scene)
            return true;
        _world.ActiveScene = scene;
        SceneManager.RaiseActiveChanged(old, scene);
        return true;
    }

    public AsyncOperation RequestLoad(string name, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(name);
        var op = new SceneOperation(true, name, mode, null);
        _queue.Add(op);
        return op;
    }

    public AsyncOperation RequestUnload(string name, Scene? scene)
    {
        ArgumentNullException.ThrowIfNull(name);
        var op = new SceneOperation(false, name, LoadSceneMode.Additive, scene);
        _queue.Add(op);
        return op;
    }

    public void AdvanceAtFrameEnd()
    {
        // Operations asked during this pass (from sceneLoaded handlers or Awake) wait for the next frame end.
        var count = _queue.Count;
        for (var i = 0; i < count; i++)
        {
            var op = _queue[i];
            try
            {
                if (op.IsLoad)
                    AdvanceLoad(op);
                else
                    AdvanceUnload(op);
            }
            catch (Exception e)
            {
                // A throw ends this operation alone; those behind it still advance in the same
                // pass.
                Fail(op, $"Scene '{op.SceneName}': {e.Message}");
            }
        }
        // Removal waits until the loop is over so its indexes stay valid; a load that has only
        // read its content stays queued.
        _queue.RemoveAll(static op => op.IsDone);
    }

    private void AdvanceLoad(SceneOperation op)
    {
        if (op.Stage == 0)
        {
            var content = SceneContent.Load(op.SceneName);
            // Failing here, before anything is unloaded, leaves the current scenes untouched when
            // a Single load names a missing asset.
            if (content == null)
            {
                Fail(op, $"Scene '{op.SceneName}' could not be loaded: there is no asset \"Scenes/{op.SceneName}\".");
                return;
            }
            op.Content = content;
            op.Stage = 1;
            op.SetProgress(0.9f);
            return;
        }

        if (op.Mode == LoadSceneMode.Single)
        {
            // Runs backwards because Unload removes the scene from this list.
            for (var i = _world.LoadedScenes.Count - 1; i >= 0; i--)
                Unload(_world.LoadedScenes[i]);
        }
        var scene = Create(op.SceneName);
        op.Target = scene;
        // A count of 1 is the scene just created, so an additive load into an empty world
        // activates it too. This precedes Build so objects made while building find it active.
        if (op.Mode == LoadSceneMode.Single || _world.LoadedScenes.Count == 1)
            SetActive(scene);
        op.Content!.Build(scene);
        SceneManager.RaiseLoaded(scene, op.Mode);
        op.Complete();
    }

    private void AdvanceUnload(SceneOperation op)
    {
        var scene = op.Target;
        if (scene == null)
        {
            foreach (var s in _world.LoadedScenes)
            {
                if (s.IsCalled(op.SceneName))
                {
                    scene = s;
                    break;
                }
            }
        }
        // An operation ahead in the queue may have unloaded the target since the request.
        if (scene == null || !scene.IsLoaded || !_world.LoadedScenes.Contains(scene))
        {
            Fail(op, $"Scene '{op.SceneName}' cannot be unloaded: it is not loaded.");
            return;
        }
        if (_world.LoadedScenes.Count == 1)
        {
            Fail(op, $"Scene '{op.SceneName}' cannot be unloaded: it is the last loaded scene.");
            return;
        }
        Unload(scene);
        op.Complete();
    }

    private void Unload(Scene scene)
    {
        // Cleared first so that SetActive refuses this scene while its objects are being
        // destroyed.
        scene.IsLoaded = false;
        // OnDestroy may make new objects in this scene (it can still be the active one); those go as well.
        for (var pass = 0; pass < 8 && scene.RootCount > 0; pass++)
        {
            // Iterates over a copy, since destroying roots changes the scene's own list.
            foreach (var root in scene.GetRootGameObjects())
                _world.DestroyImmediate(root);
        }
        _world.LoadedScenes.Remove(scene);
        // When the last scene goes during a Single load, ActiveScene keeps pointing at it until
        // AdvanceLoad activates the new one.
        if (_world.ActiveScene == scene && _world.LoadedScenes.Count > 0)
            SetActive(_world.LoadedScenes[0]);
        SceneManager.RaiseUnloaded(scene);
    }

    private static void Fail(SceneOperation op, string message)
    {
        Debug.LogError(message);
        op.Complete(message);
    }
}

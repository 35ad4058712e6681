using System.Numerics;
using Sightline.Engine;
using Object = Sightline.Engine.Object;

namespace Sightline.Game.Characters;

/// <summary>
/// Copies of the small templates a fight throws out many times a second (projectiles, muzzle flashes, hit
/// sparks), kept switched off when released and handed out again.
/// </summary>
public static class PrefabPool
{
    // PERF: a fight reuses its bullets and flashes instead of building and tearing down a tree per shot.
    private static readonly Dictionary<GameObject, Stack<PooledObject>> s_free = new();

    static PrefabPool() => Runtime.RegisterSystem(new ResetHook());

    /// <summary>A new world starts with an empty pool: the old copies went with the old world.</summary>
    private sealed class ResetHook : IFrameSystem
    {
        public void RunPhase(FramePhase phase)
        {
        }

        public void OnWorldReset() => Clear();
    }

    /// <summary>A live copy of <paramref name="template"/> under <paramref name="parent"/> at a world pose.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (s_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var pooled = stack.Pop();
                // Copies go with their scene (or their parent); the pool forgets those.
                if (!Object.Alive(pooled) || pooled.GameObject.IsDestroyed)
                    continue;
                var go = pooled.GameObject;
                go.Transform.SetParent(parent, false);
                go.Transform.SetPositionAndRotation(position, rotation);
                go.SetActive(true);
                pooled.Restart();
                return go;
            }
        }
        return Make(template, position, rotation, parent);
    }

    private static GameObject Make(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = parent != null ? Object.Instantiate(template, parent, position, rotation) : Object.Instantiate(template, position, rotation);
        var marker = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        marker.template = template;
        return copy;
    }

    /// <summary>
    /// Makes parked copies of <paramref name="template"/> until at least <paramref name="count"/> wait for use: a
    /// level readies what its fight will throw out, so play takes copies instead of building them.
    /// </summary>
    public static void Prewarm(GameObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!s_free.TryGetValue(template, out var stack))
            s_free[template] = stack = new Stack<PooledObject>(count);
        Scene? scene = null;
        var behaviours = 0;
        while (stack.Count < count)
        {
            var copy = Make(template, Vector3.Zero, Quaternion.Identity, null);
            scene = copy.Scene;
            behaviours += copy.GetComponentsInChildren<Behaviour>(true).Length;
            Release(copy);
        }
        // Copies handed out at the root (and flashes leaving a muzzle for it) find room in the scene's root list,
        // and their behaviours in the frame's update lists.
        scene?.EnsureRootCapacity(scene.RootCount + count);
        Runtime.ReserveUpdates(behaviours);
    }

    /// <summary>Switches a copy off for later reuse; an object that did not come from the pool is destroyed.</summary>
    public static void Release(GameObject go)
    {
        if (!Object.Alive(go))
            return;
        var pooled = go.GetComponent<PooledObject>();
        if (pooled?.template == null)
        {
            Object.Destroy(go);
            return;
        }
        pooled.releaseTimer = 0f;
        go.SetActive(false);
        if (!s_free.TryGetValue(pooled.template, out var stack))
            s_free[pooled.template] = stack = new Stack<PooledObject>();
        stack.Push(pooled);
    }

    /// <summary>Releases a copy after a delay of game time.</summary>
    public static void Release(GameObject go, float delay)
    {
        var pooled = go.GetComponent<PooledObject>();
        if (pooled?.template == null || delay <= 0f)
        {
            if (delay <= 0f)
                Release(go);
            else
                Object.Destroy(go, delay);
            return;
        }
        pooled.ReleaseAfter(delay);
    }

    /// <summary>Forgets every released copy (a new world).</summary>
    public static void Clear() => s_free.Clear();
}

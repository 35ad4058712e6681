using System.Collections;
using System.Numerics;
using Sightline.Engine;

namespace Vantry;

public static partial class Utils
{
    /// <summary>Waits timer seconds of real time (the game's pause and slow motion don't stretch it), then calls callback.</summary>
    public static IEnumerator DelayRun(float timer, Action? callback)
    {
        yield return new WaitForSecondsRealtime(timer);
        callback?.Invoke();
    }

    /// <summary>A uniform random int from paramMin up to but excluding paramMax, from the world's random numbers.</summary>
    public static int Random(int paramMin, int paramMax) => Sightline.Engine.Random.Range(paramMin, paramMax);

    public static void Swap<T>(IList<T> list, int indexA, int indexB)
    {
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);
    }

    public static IList<T> SwapIList<T>(IList<T> list, int indexA, int indexB)
    {
        Swap(list, indexA, indexB);
        return list;
    }

    /// <summary>
    /// Destroys every child of paramParent, last first: at once when paramInstant, else hidden now and destroyed at
    /// the end of the frame. Then lets the runtime collect what they held.
    /// </summary>
    public static void RemoveAllChildren(Transform? paramParent, bool paramInstant)
    {
        if (!Sightline.Engine.Object.Alive(paramParent))
            return;
        for (var i = paramParent!.ChildCount - 1; i >= 0; i--)
        {
            var child = paramParent.GetChild(i).GameObject;
            if (paramInstant)
            {
                Sightline.Engine.Object.DestroyImmediate(child);
            }
            else
            {
                child.SetActive(false);
                Sightline.Engine.Object.Destroy(child);
            }
        }
        // Assets are plain managed objects here: once unreferenced, the collector frees them.
        GC.Collect();
    }

    /// <summary>Destroys every child object of tf at the end of the frame.</summary>
    public static void DestroyChildren(Transform tf)
    {
        ArgumentNullException.ThrowIfNull(tf);
        for (var i = tf.ChildCount - 1; i >= 0; i--)
            Sightline.Engine.Object.Destroy(tf.GetChild(i).GameObject);
    }

    public static Vector3 getMiddlePoint(Vector3 a, Vector3 b) => (a + b) / 2f;

    /// <summary>Halves the way from a towards b until the point is no farther than length from a.</summary>
    public static Vector3 getMiddlePointWithLengh(Vector3 a, Vector3 b, float length)
    {
        var m = getMiddlePoint(a, b);
        while (Vector3.Distance(a, m) > length)
        {
            var closer = getMiddlePoint(a, m);
            // A negative length can never be met: stop once halving no longer moves the point.
            if (closer == m)
                break;
            m = closer;
        }
        return m;
    }
}

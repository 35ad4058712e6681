/*
 * Gives derived classes a disposed flag and offers static helpers that end the life of objects
 * held in variables, arrays, lists or the engine. The ref helpers accept null and set the caller's
 * variable to null afterwards, so repeating the call through that variable does nothing.
 * SafeDisposeAndClear keeps the list itself and only empties it.
 */
using Sightline.Engine;

namespace Sightline.Game.Contexts;

/// <summary>Base of objects with an explicit end of life.</summary>
public class Disposable : IDisposable
{
    protected bool isDisposed;

    public virtual bool IsDisposed => isDisposed;

    /// <summary>
    /// Does not test the flag, so a second call runs an override's body again.
    /// </summary>
    public virtual void Dispose()
    {
        isDisposed = true;
        GC.SuppressFinalize(this);
    }

    public static bool IsNullOrDisposed(Disposable? obj) => obj == null || obj.IsDisposed;

    public static bool IsAlive(Disposable? obj) => obj != null && !obj.IsDisposed;

    public static void SafeDispose<T>(ref T? obj) where T : class, IDisposable
    {
        if (obj == null)
            return;
        obj.Dispose();
        // Reached only when Dispose returns; an exception leaves the variable set.
        obj = null;
    }

    public static void SafeDispose<T>(ref T?[]? array) where T : class, IDisposable
    {
        if (array == null)
            return;
        foreach (var element in array)
            element?.Dispose();
        array = null;
    }

    public static void SafeDispose<T>(ref List<T?>? list) where T : class, IDisposable
    {
        if (list == null)
            return;
        foreach (var element in list)
            element?.Dispose();
        list = null;
    }

    public static void SafeDisposeAndClear<T>(List<T?>? list) where T : class, IDisposable
    {
        if (list == null)
            return;
        foreach (var element in list)
            element?.Dispose();
        // Other holders of this list see it emptied, since the instance stays the same.
        list.Clear();
    }

    /// <summary>Destroys the engine object when there is one and forgets it.</summary>
    public static void SafeDispose(ref GameObject? obj) => SafeDisposeEngineObject(ref obj);

    public static void SafeDisposeEngineObject(ref GameObject? obj)
    {
        if (obj != null && !obj.IsDestroyed)
            Sightline.Engine.Object.Destroy(obj);
        // Cleared even when the object was already destroyed and Destroy was skipped.
        obj = null;
    }

    /// <summary>Destroys the object that carries the component and forgets the component.</summary>
    public static void SafeDisposeEngineObject<T>(ref T? component) where T : Component
    {
        if (component != null && !component.IsDestroyed)
            Sightline.Engine.Object.Destroy(component.GameObject);
        component = null;
    }
}

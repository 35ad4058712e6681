using Sightline.Engine;
using Vantry;

namespace Sightline.Game.Foundation;

/// <summary>
/// The finding and making shared by the singletons that create themselves on first access: take the first live
/// object of type T in the loaded scenes (complaining when there are several), else make an object named after
/// T with a T on it.
/// </summary>
internal static class AutoCreatedSingleton
{
    public static T FindOrCreate<T>() where T : Behaviour
    {
        var name = typeof(T).Name;
        Logger.Info("Don't have " + name + " on Scene", Logger.TAG);
        var found = Sightline.Engine.Object.FindObjectsOfType<T>();
        if (found.Length > 1)
            Logger.Error("There is more than one " + name + " in the scene.", Logger.TAG);
        return found.Length > 0 ? found[0] : new GameObject(name).AddComponent<T>();
    }
}

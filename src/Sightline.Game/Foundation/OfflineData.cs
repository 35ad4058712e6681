using Sightline.Game.Host;
using Vantry;

namespace Sightline.Game.Foundation;

/// <summary>
/// The game's persistent key-value store: every remembered setting and counter that isn't a file. Values are
/// typed int, float or string (a bool is the int 1 or 0) and survive restarts. A read of a missing key, of a
/// null or empty key, or of a value stored with another type gives the caller's default.
/// </summary>
public static class OfflineData
{
    private static PreferenceStore? _store;

    /// <summary>The folder the store opens in on first use; by default the player's data folder.</summary>
    public static Func<string> Folder { get; set; } = () => Utils.PersistentDataPath;

    /// <summary>The backing store, opened on first use.</summary>
    public static PreferenceStore Store => _store ??= new PreferenceStore(Folder());

    /// <summary>Closes the store and opens the one in folder (tests point it at a temporary folder).</summary>
    public static void Open(string folder)
    {
        Close();
        _store = new PreferenceStore(folder);
    }

    /// <summary>Closes the store; the next access opens it again.</summary>
    public static void Close()
    {
        _store?.Dispose();
        _store = null;
    }

    public static bool ContainsKey(string key) => !string.IsNullOrEmpty(key) && Store.Contains(key);

    public static void ClearKey(string key)
    {
        if (!string.IsNullOrEmpty(key))
            Store.Delete(key);
    }

    public static int GetInt(string key, int defaultValue) =>
        !string.IsNullOrEmpty(key) && Store.TryGetInt(key, out var value) ? value : defaultValue;

    public static float GetFloat(string key, float defaultValue) =>
        !string.IsNullOrEmpty(key) && Store.TryGetFloat(key, out var value) ? value : defaultValue;

    public static string GetString(string key, string defaultValue) =>
        !string.IsNullOrEmpty(key) && Store.TryGetString(key, out var value) ? value : defaultValue;

    public static bool GetBool(string key, bool defaultValue) =>
        string.IsNullOrEmpty(key) ? defaultValue : GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetInt(string key, int value)
    {
        if (CheckKey(key, nameof(SetInt)))
            Store.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        if (CheckKey(key, nameof(SetFloat)))
            Store.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        if (CheckKey(key, nameof(SetString)))
            Store.SetString(key, value ?? "");
    }

    public static void SetBool(string key, bool value)
    {
        if (CheckKey(key, nameof(SetBool)))
            Store.SetInt(key, value ? 1 : 0);
    }

    private static bool CheckKey(string key, string operation)
    {
        if (!string.IsNullOrEmpty(key))
            return true;
        Logger.Error("VantryOfflineData - " + operation + ": Key can't null");
        return false;
    }
}

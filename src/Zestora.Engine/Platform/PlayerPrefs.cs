/*
 * Forwards static calls unchanged to the current engine's store, which does the key checks and
 * decides what persists.
 */
namespace Zestora.Engine;

/// <summary>The game's view of the running engine's preference store.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on each call, so a replaced store takes effect from the next call.
    /// </summary>
    private static IPreferences Store => Engine.Current.Services.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// With JsonFilePreferences, earlier sets and deletes reach the file only through this call.
    /// </summary>
    public static void Save() => Store.Save();
}

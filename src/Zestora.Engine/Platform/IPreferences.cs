namespace Zestora.Engine;

/// <summary>
/// The key-value preference store: 32-bit integers and strings under string keys. A value keeps
/// its type: reading a string key as an integer (or the other way round) gives the default.
/// Changes live in memory until <see cref="Save"/>. Used from the frame thread only.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    void Save();
}

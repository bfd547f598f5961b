namespace Zestora.Engine;

/// <summary>Preferences that live and die with the process: the default store, and the one tests use.</summary>
public class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>How often <see cref="Save"/> was called; lets a test see that a writer saved.</summary>
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
    }

    public void DeleteAll() => values.Clear();

    public virtual void Save() => SaveCount++;

    /// <summary>Every entry, an <see cref="int"/> or a <see cref="string"/> each, for a store that persists them.</summary>
    protected IEnumerable<KeyValuePair<string, object>> Entries => values;

    /// <summary>Puts a value read back from storage without marking anything.</summary>
    protected void Restore(string key, object value) => values[key] = value;
}

namespace Zestora.Engine;

/// <summary>The layer names of one engine; a renderer caches its index against <see cref="Version"/>.</summary>
internal sealed class SortingLayerTable
{
    private readonly List<string> names = new() { SortingLayers.Default };
    private readonly Dictionary<string, int> indices = new(StringComparer.Ordinal) { [SortingLayers.Default] = 0 };

    public IReadOnlyList<string> Names => names;

    public int Version { get; private set; }

    public void Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (indices.TryAdd(name, names.Count))
        {
            names.Add(name);
            Version++;
        }
    }

    public int IndexOf(string name) => indices.TryGetValue(name, out var i) ? i : -1;
}

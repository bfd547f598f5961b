namespace Zestora.Engine;

/// <summary>
/// The ordered sorting layers of the running engine: "Default" first, then those the game adds,
/// each drawn above the ones before it.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    public static IReadOnlyList<string> names => SceneRenderer.For(Engine.Current).Layers.Names;

    /// <summary>Adds a layer above every existing one; adding a known name does nothing.</summary>
    public static void Add(string name) => SceneRenderer.For(Engine.Current).Layers.Add(name);

    /// <summary>The layer's place in the drawing order, or -1 for an unknown name.</summary>
    public static int IndexOf(string name) => SceneRenderer.For(Engine.Current).Layers.IndexOf(name);
}

/*
 * Generates the assets when xUnit creates the fixture and removes them when it disposes of it.
 * Tests read the first set, and compare it with the second to show that output is repeatable.
 */
using Zestora.AssetGen;

namespace Zestora.AssetGen.Tests;

/// <summary>Two full runs of the generator into fresh temporary folders, shared by the tests.</summary>
public sealed class GeneratedSet : IDisposable
{
    public GeneratedSet()
    {
        First = Fresh();
        Second = Fresh();
        Written = AssetGenerator.Generate(First);
        AssetGenerator.Generate(Second);
    }

    public string First { get; }

    public string Second { get; }

    /// <summary>
    /// Paths relative to First, as the first run returned them.
    /// </summary>
    public IReadOnlyList<string> Written { get; }

    public byte[] Read(string path) => File.ReadAllBytes(Path.Combine(First, path));

    public void Dispose()
    {
        Directory.Delete(First, recursive: true);
        Directory.Delete(Second, recursive: true);
    }

    private static string Fresh()
    {
        // The GUID keeps test runs at the same time out of each other's folders.
        var dir = Path.Combine(Path.GetTempPath(), "zestora-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/*
 * Gives a test its own data and cache folders under one unique root, both created before the
 * constructor returns, so code under test can write at once. Dispose deletes the root with
 * everything in it.
 */
using Zestora.Engine;

namespace Zestora.Testing;

/// <summary>App folders in a fresh temporary folder, removed on dispose.</summary>
public sealed class TempAppFolders : IAppFolders, IDisposable
{
    public TempAppFolders()
    {
        Root = Directory.CreateTempSubdirectory("zestora-test-").FullName;
        persistentDataPath = Path.Join(Root, "data");
        temporaryCachePath = Path.Join(Root, "cache");
        Directory.CreateDirectory(persistentDataPath);
        Directory.CreateDirectory(temporaryCachePath);
    }

    public string Root { get; }

    public string persistentDataPath { get; }

    public string temporaryCachePath { get; }

    public void Dispose()
    {
        // A file still in use must not fail the test, so the folder may stay behind.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

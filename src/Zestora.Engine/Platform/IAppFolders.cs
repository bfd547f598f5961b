namespace Zestora.Engine;

/// <summary>The app's own folders: lasting data, and a cache the system may clear.</summary>
public interface IAppFolders
{
    string persistentDataPath { get; }

    string temporaryCachePath { get; }
}

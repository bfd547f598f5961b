/*
 * Runs a headless engine over a temporary folder and reads the level file there back with a new
 * FileUtils on each Load; disposing it ends the host before the folders the host was built on.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests.Levels;

/// <summary>A running engine whose persistent data folder is a fresh temporary one.</summary>
internal sealed class LevelFileFixture : IDisposable
{
    private readonly TempAppFolders folders = new();

    public LevelFileFixture() => Host = new HeadlessHost(new PlatformServices { Folders = folders });

    public HeadlessHost Host { get; }

    public IReadOnlyList<string> Log => Host.Log.Lines;

    public string FilePath => FileUtils.DefaultPath;

    public List<Map> Load() => new FileUtils { path = FilePath }.load();

    public void Dispose()
    {
        Host.Dispose();
        folders.Dispose();
    }
}

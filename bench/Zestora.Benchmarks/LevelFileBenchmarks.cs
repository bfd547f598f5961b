/*
 * Times reading and writing one level file on disk, which Setup writes first so that Load has
 * something to read before any Save has run.
 */
using BenchmarkDotNet.Attributes;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>Loading and saving the level file of 84 records (atomic save: temp file, flush, rename).</summary>
[MemoryDiagnoser]
public class LevelFileBenchmarks
{
    private HeadlessHost host = null!;
    private FileUtils store = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var path = Path.Join(Zestora.Engine.Application.persistentDataPath, "DataFile", "MapData.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        DefaultLevels.Write(path);
        // The store holds its own built levels, so Save has records to write without a Load before
        // it.
        store = new FileUtils { path = path, Maps = DefaultLevels.Build() };
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public List<Map> Load() => store.load();

    [Benchmark]
    public void Save() => store.Save();
}

/*
 * Checks on real files that AtomicFile replaces a file completely or not at all, and that a bad
 * file can be moved out of the way. Each test works in its own temporary directory, which Dispose
 * deletes with everything in it.
 */
namespace Zestora.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("zestora-atomic-");

    private string FilePath => Path.Join(dir.FullName, "MapData.dat");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_old_file_whole_and_no_temporary_file()
    {
        File.WriteAllBytes(FilePath, [1, 2, 3]);

        // The callback writes six bytes before it throws, more than the old file holds, so writing
        // straight into the target would show in the comparison below.
        Assert.Throws<IOException>(() => AtomicFile.Write(FilePath, s =>
        {
            s.Write([9, 9, 9, 9, 9, 9]);
            throw new IOException("No space left on device");
        }));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(FilePath));
        Assert.Equal([FilePath], Directory.GetFiles(dir.FullName));
    }

    [Fact]
    public void A_write_replaces_the_whole_file()
    {
        // The old file is longer than the new content, so a tail left over from it would be
        // noticed.
        File.WriteAllBytes(FilePath, new byte[100]);

        AtomicFile.Write(FilePath, s => s.Write([7, 8]));

        Assert.Equal([7, 8], File.ReadAllBytes(FilePath));
        Assert.Equal([FilePath], Directory.GetFiles(dir.FullName));
    }

    [Fact]
    public void Setting_aside_keeps_only_the_newest_bad_file()
    {
        File.WriteAllBytes(FilePath, [1]);
        AtomicFile.SetAside(FilePath);
        File.WriteAllBytes(FilePath, [2]);

        // The first ".bad" file still exists here, so this call has to replace it.
        var bad = AtomicFile.SetAside(FilePath);

        Assert.Equal(FilePath + ".bad", bad);
        Assert.Equal([2], File.ReadAllBytes(bad));
        Assert.False(File.Exists(FilePath));
    }
}

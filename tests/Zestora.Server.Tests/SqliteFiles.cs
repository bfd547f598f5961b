/*
 * Puts a SQLite file or its disk into a chosen state, then checks how the server or SqliteDatabase
 * behaves on it. Each test makes a database of its own. The two tests of refusal expect StartAsync
 * to throw and read the message; the full-disk test mounts a small file system with RunAsync, uses
 * it up with FillAsync and follows the health answer with HealthUntilAsync. Where a file is
 * damaged or unmounted, the connection pools are cleared first, because Microsoft.Data.Sqlite can
 * keep files open after the server has stopped.
 */
using System.Diagnostics;
using System.Net;
using Zestora.Server.Data;
using Zestora.Server.Metrics;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>The SQLite file as an operator meets it: empty or damaged at start, a full disk, the durability setting.</summary>
public sealed class SqliteFiles
{
    [Fact]
    public async Task An_existing_empty_database_file_is_refused_at_start_rather_than_made_anew()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        // Leaves a file that exists but holds nothing, which is a different case from a path with
        // no file.
        await File.WriteAllBytesAsync(database.Location, []);

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            GameServerHost.StartAsync(new GameServerOptions { Database = database.Location, Quiet = true }));

        Assert.Contains("empty (0 bytes)", refused.Message, StringComparison.Ordinal);
        // Still zero bytes: the refused start wrote no schema into the file.
        Assert.Equal(0, new FileInfo(database.Location).Length);
    }

    [Theory]
    [InlineData("a page inside")]
    [InlineData("not a database at all")]
    public async Task A_damaged_database_file_is_refused_at_start(string damage)
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        var options = new GameServerOptions { Database = database.Location, Quiet = true };
        // A healthy first run fills the file with a schema and accounts, so that the garbage lands
        // on real content. The block ends, and the server stops, before the file is touched.
        await using (var server = await GameServerHost.StartAsync(options))
        {
            using var client = new HttpClient { BaseAddress = server.BaseAddress };
            for (var i = 0; i < 20; i++)
            {
                using var response = await client.PostAsync("/api/register/guest", new StringContent("{}"));
            }
        }
        // Closes the pooled connections, so that the file is not held open while it is overwritten
        // and the next start has to read it anew.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        await using (var file = new FileStream(database.Location, FileMode.Open, FileAccess.ReadWrite))
        {
            var garbage = new byte[4096];
            Array.Fill(garbage, (byte)0xA5);
            // Offset 4096 leaves the file header whole, and with SQLite's default page size
            // overwrites the second page; offset 0 destroys the header, by which SQLite knows its
            // own files.
            file.Position = damage == "a page inside" ? 4096 : 0;
            await file.WriteAsync(garbage);
        }

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(options));

        Assert.Contains("is damaged", refused.Message, StringComparison.Ordinal);
        Assert.Contains(database.Location, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// SQLite reports synchronous as a number: 1 is NORMAL, 2 is FULL.
    /// </summary>
    [Theory]
    [InlineData(Durability.Normal, 1L)]
    [InlineData(Durability.Full, 2L)]
    public async Task Durability_sets_how_each_commit_is_synced(Durability durability, long synchronous)
    {
        await using var test = await TestDatabase.CreateAsync(Backend.Sqlite);
        await using var database = new SqliteDatabase(test.Location, new ServerMetrics(), durability);

        // The setting belongs to a connection, not to the file, so it is read through WriteAsync,
        // on the connection that writes. The 0 is only a state argument that the callback ignores.
        var setting = await database.WriteAsync(0, static async (s, _, ct) => await s.Command("PRAGMA synchronous").ScalarInt64Async(ct), CancellationToken.None);

        Assert.Equal(synchronous, setting);
    }

    [SkippableFact]
    public async Task Health_answers_503_while_the_disk_is_full()
    {
        Skip.IfNot(Environment.UserName == "root", "Needs root, to mount a small tmpfs that can be filled.");
        var folder = Directory.CreateTempSubdirectory("zestora-full-disk-").FullName;
        // The 24 MB cap lets the disk run full quickly without using up the machine's own.
        Skip.IfNot(await RunAsync("mount", "-t", "tmpfs", "-o", "size=24m", "tmpfs", folder), "mount -t tmpfs failed here.");
        try
        {
            await using (var server = await GameServerHost.StartAsync(new GameServerOptions { Database = Path.Combine(folder, "server.db"), Quiet = true }))
            {
                using var client = new HttpClient { BaseAddress = server.BaseAddress };
                Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/healthz")).StatusCode);

                var filler = Path.Combine(folder, "filler");
                await FillAsync(filler);
                // The result is kept and asserted only after the space is freed, so both halves of
                // the test run before either is judged.
                var full = await HealthUntilAsync(client, HttpStatusCode.ServiceUnavailable);
                // FillAsync has closed the file by now, so deleting it gives the space back at
                // once. The same server must then recover without a restart.
                File.Delete(filler);
                var freed = await HealthUntilAsync(client, HttpStatusCode.OK);

                Assert.Equal(HttpStatusCode.ServiceUnavailable, full);
                Assert.Equal(HttpStatusCode.OK, freed);
            }
        }
        finally
        {
            // The order matters: an open database file would keep the mount busy, and the folder
            // can be deleted only once nothing is mounted on it.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            await RunAsync("umount", folder);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task FillAsync(string path)
    {
        var block = new byte[1 << 20];
        // With no buffer each write goes straight to the file system, so the disk-full error is
        // raised inside the try and not later, when the stream is disposed.
        await using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                await file.WriteAsync(block);
            }
        }
        catch (IOException)
        {
            // the disk is full
        }
    }

    /// <summary>
    /// Asks once, then up to 50 times more at 100 ms intervals, about 5 seconds plus the requests'
    /// own time. It returns the last status seen, wanted or not, so the caller must check it.
    /// </summary>
    private static async Task<HttpStatusCode> HealthUntilAsync(HttpClient client, HttpStatusCode wanted)
    {
        var status = (await client.GetAsync("/healthz")).StatusCode;
        for (var i = 0; i < 50 && status != wanted; i++)
        {
            await Task.Delay(100);
            status = (await client.GetAsync("/healthz")).StatusCode;
        }
        return status;
    }

    /// <summary>
    /// Each argument is passed on its own, without a shell, so paths need no quoting. True means
    /// exit code 0.
    /// </summary>
    private static async Task<bool> RunAsync(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        await process.WaitForExitAsync();
        return process.ExitCode == 0;
    }
}

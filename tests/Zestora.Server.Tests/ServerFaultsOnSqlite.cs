using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class ServerFaultsOnSqlite(SqliteServerFixture fixture) : ServerFaults(fixture), IClassFixture<SqliteServerFixture>
{
    private byte[] header = [];

    // What a stray write over the file does: SQLite's own page cache would go on answering from memory.
    protected override async Task BreakWritesAsync(TestDatabase database)
    {
        await using var file = new FileStream(database.Location, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        header = new byte[100];
        await file.ReadExactlyAsync(header);
        file.Position = 0;
        await file.WriteAsync(new byte[100]);
    }

    protected override async Task RepairWritesAsync(TestDatabase database)
    {
        await using var file = new FileStream(database.Location, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        await file.WriteAsync(header);
    }
}

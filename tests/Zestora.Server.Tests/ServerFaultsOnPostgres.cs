using Npgsql;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class ServerFaultsOnPostgres(PostgresServerFixture fixture) : ServerFaults(fixture), IClassFixture<PostgresServerFixture>
{
    // Reads still work; every new session refuses to write.
    protected override Task BreakWritesAsync(TestDatabase database) =>
        ReconnectWithAsync(database, "ALTER DATABASE {0} SET default_transaction_read_only = on");

    protected override Task RepairWritesAsync(TestDatabase database) =>
        ReconnectWithAsync(database, "ALTER DATABASE {0} RESET default_transaction_read_only");

    private static async Task ReconnectWithAsync(TestDatabase database, string alter)
    {
        var name = new NpgsqlConnectionStringBuilder(database.Location).Database!;
        await database.ExecuteAsync(string.Format(System.Globalization.CultureInfo.InvariantCulture, alter, name));
        await database.ExecuteAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}' AND pid <> pg_backend_pid()");
    }
}

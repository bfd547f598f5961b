using Microsoft.Extensions.Logging;
using Zestora.Server.Data;

namespace Zestora.Server.Verification;

/// <summary>
/// A server that serves nothing and only verifies: it takes runs from the table that the serving
/// instances fill (on their PostgreSQL) and writes back the verdicts, with workers of its own.
/// Started as many times, on as many machines, as verification needs.
/// </summary>
public sealed class VerificationHost : IAsyncDisposable
{
    private readonly Database database;
    private readonly RunVerification verification;
    private readonly JobTaker taker;
    private readonly ILoggerFactory logs;

    private VerificationHost(Database database, RunVerification verification, JobTaker taker, ILoggerFactory logs)
    {
        this.database = database;
        this.verification = verification;
        this.taker = taker;
        this.logs = logs;
    }

    public int Workers => verification.Pool?.Workers ?? 0;

    public static async Task<VerificationHost> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var logs = LoggerFactory.Create(builder => ServerLogging.Configure(builder, options));
        var database = Database.Open(options.Database!, connections: options.DatabaseConnections);
        try
        {
            await Schema.MigrateAsync(database, ct);
            var runs = new RunStore(database, options);
            var verification = new RunVerification(options, runs, logs.CreateLogger<RunVerification>());
            var taker = new JobTaker(runs, verification, options, logs.CreateLogger<JobTaker>());
            await taker.StartAsync(ct);
            return new VerificationHost(database, verification, taker, logs);
        }
        catch
        {
            await database.DisposeAsync();
            logs.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await taker.StopAsync(CancellationToken.None);
        taker.Dispose();
        await verification.DisposeAsync();
        await database.DisposeAsync();
        logs.Dispose();
    }
}

using System.Data.Common;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zestora.Server.Data;

namespace Zestora.Server;

/// <summary>
/// Closes games that were started and never collected once their run must be over (the longest
/// level plus a grace), so that the open games stay few however many players walk away.
/// </summary>
internal sealed class OpenGameSweeper(GameStore store, GameServerOptions options, ILogger<OpenGameSweeper> log) : BackgroundService
{
    private const int Batch = 1000;
    private static readonly TimeSpan MaxInterval = TimeSpan.FromMinutes(1);

    /// <summary>Closes every game past its time in batches; the number closed.</summary>
    public async Task<int> SweepAsync(CancellationToken ct)
    {
        var age = (long)options.LevelTimeLimit + options.OpenGameGrace;
        var total = 0;
        int closed;
        do
        {
            closed = await store.ExpireGamesAsync(age, Batch, ct);
            total += closed;
        }
        while (closed == Batch);
        if (total > 0)
        {
            log.LogInformation("Closed {Count} games nobody collected within {Seconds} s.", total, age);
        }
        return total;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var interval = TimeSpan.FromSeconds(Math.Clamp(options.OpenGameGrace / 2, 1, MaxInterval.TotalSeconds));
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await SweepAsync(stoppingToken);
                }
                catch (DbException e)
                {
                    log.LogWarning("Closing old open games failed: {Message}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}

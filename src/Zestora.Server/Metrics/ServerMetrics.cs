using System.Collections.Concurrent;
using Prometheus;

namespace Zestora.Server.Metrics;

/// <summary>
/// What the server counts about itself, kept in two forms: a Prometheus registry of its own (one
/// per server, so that several servers in one process never mix) for scrapers, and recent
/// figures per endpoint that pages inside the server read directly. The registry is made only
/// for a server that exports it: with its name checks' regular expressions it keeps ~1.5 MiB
/// resident, which the game's embedded server, scraped by nobody, goes without.
/// </summary>
internal sealed class ServerMetrics
{
    private const string CommitSeries = "commit";
    private static readonly TimeSpan OpenGamesMaxAge = TimeSpan.FromSeconds(5);

    private readonly Histogram? requests;
    private readonly ConcurrentDictionary<(string Endpoint, int Status), Histogram.Child> requestSeries = new();
    private readonly Histogram? commits;
    private readonly Counter? databaseErrors;
    private readonly RecentRequests recent;
    private readonly RecentRequests recentCommits;
    private readonly TimeProvider clock;
    private readonly SemaphoreSlim openGamesRefresh = new(1, 1);
    private Func<CancellationToken, ValueTask<long>>? countOpenGames;
    private long openGamesValue;
    private DateTimeOffset openGamesAt = DateTimeOffset.MinValue;
    private long writeQueueLength;
    private long databaseErrorCount;

    /// <param name="exported">Whether a scraper will read <see cref="Registry"/>; without one the figures are only kept for the pages inside the server.</param>
    public ServerMetrics(TimeProvider? clock = null, bool exported = true)
    {
        this.clock = clock ?? TimeProvider.System;
        recent = new RecentRequests(this.clock);
        recentCommits = new RecentRequests(this.clock);
        if (!exported)
        {
            return;
        }

        Registry = Prometheus.Metrics.NewCustomRegistry();
        var factory = Prometheus.Metrics.WithCustomRegistry(Registry);
        requests = factory.CreateHistogram(
            "zestora_http_request_duration_seconds",
            "Time from a request's arrival to its answer, by endpoint and status.",
            new HistogramConfiguration
            {
                LabelNames = ["endpoint", "status"],
                Buckets = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10],
            });
        commits = factory.CreateHistogram(
            "zestora_sqlite_commit_duration_seconds",
            "Time of one SQLite group commit, from BEGIN to COMMIT.",
            new HistogramConfiguration { Buckets = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 1] });
        databaseErrors = factory.CreateCounter("zestora_database_errors_total", "Database operations that failed with a database error.");
        var openGames = factory.CreateGauge("zestora_open_games", "Games started and not yet collected or closed.");
        var queue = factory.CreateGauge("zestora_sqlite_write_queue_length", "SQLite writes waiting for the writer connection.");
        Registry.AddBeforeCollectCallback(async ct =>
        {
            queue.Set(Interlocked.Read(ref writeQueueLength));
            openGames.Set(await OpenGamesAsync(ct));
        });
    }

    /// <summary>The Prometheus registry, or null for a server whose figures nobody exports.</summary>
    public CollectorRegistry? Registry { get; }

    /// <summary>Where the open-games figure comes from; set once the store exists.</summary>
    public void CountOpenGamesWith(Func<CancellationToken, ValueTask<long>> count) => countOpenGames = count;

    public void RecordRequest(string endpoint, int status, TimeSpan elapsed)
    {
        if (requests is not null)
        {
            requestSeries.GetOrAdd((endpoint, status), static (key, histogram) =>
                histogram.WithLabels(key.Endpoint, key.Status.ToString(System.Globalization.CultureInfo.InvariantCulture)), requests)
                .Observe(elapsed.TotalSeconds);
        }

        recent.Record(endpoint, status, elapsed);
    }

    public void WriteQueued() => Interlocked.Increment(ref writeQueueLength);

    public void WritesTaken(int count) => Interlocked.Add(ref writeQueueLength, -count);

    public void RecordCommit(TimeSpan elapsed)
    {
        commits?.Observe(elapsed.TotalSeconds);
        recentCommits.Record(CommitSeries, 200, elapsed);
    }

    public void RecordDatabaseError()
    {
        Interlocked.Increment(ref databaseErrorCount);
        databaseErrors?.Inc();
    }

    /// <summary>Rate and latency per endpoint over the last <paramref name="window"/> (at most fifteen minutes).</summary>
    public IReadOnlyList<EndpointFigures> Requests(TimeSpan window) => recent.Over(window);

    /// <summary>The same per step of <paramref name="step"/> (a multiple of ten seconds), oldest first: the dashboard's lines.</summary>
    public IReadOnlyList<(DateTimeOffset Start, IReadOnlyList<EndpointFigures> Figures)> RequestHistory(TimeSpan window, TimeSpan step) =>
        recent.History(window, step);

    public async ValueTask<DatabaseFigures> DatabaseAsync(TimeSpan window, CancellationToken ct)
    {
        var commit = recentCommits.Over(window).FirstOrDefault();
        return new DatabaseFigures(
            Interlocked.Read(ref writeQueueLength),
            commit?.PerSecond ?? 0,
            commit?.P99Milliseconds ?? 0,
            Interlocked.Read(ref databaseErrorCount),
            await OpenGamesAsync(ct));
    }

    // A count over the open-games index, so it is cached rather than run for every reader.
    private async ValueTask<long> OpenGamesAsync(CancellationToken ct)
    {
        if (countOpenGames is null || clock.GetUtcNow() - openGamesAt < OpenGamesMaxAge)
        {
            return Interlocked.Read(ref openGamesValue);
        }
        await openGamesRefresh.WaitAsync(ct);
        try
        {
            if (clock.GetUtcNow() - openGamesAt >= OpenGamesMaxAge)
            {
                try
                {
                    Interlocked.Exchange(ref openGamesValue, await countOpenGames(ct));
                }
                catch (System.Data.Common.DbException)
                {
                    // counted as a database error where it failed; the last figure stands
                }
                openGamesAt = clock.GetUtcNow();
            }
        }
        finally
        {
            openGamesRefresh.Release();
        }
        return Interlocked.Read(ref openGamesValue);
    }
}

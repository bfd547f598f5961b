/*
 * Feeds RecentRequests two bursts ten minutes apart on a manual clock, then reads them back over a
 * short window, a long one and a minute-by-minute history.
 */
using Zestora.Server.Metrics;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>The in-process window: rates and percentiles over the asked minutes only.</summary>
public sealed class RecentRequestFigures
{
    [Fact]
    public void A_window_counts_only_its_own_minutes_and_reads_its_percentiles_from_them()
    {
        var clock = new ManualClock();
        var recent = new RecentRequests(clock);
        for (var i = 0; i < 600; i++)
        {
            recent.Record("/api/user/play", 200, TimeSpan.FromMilliseconds(100)); // ten minutes ago, slow
        }
        clock.Advance(600);
        for (var i = 0; i < 990; i++)
        {
            recent.Record("/api/user/play", 200, TimeSpan.FromMilliseconds(1));
        }
        // These are 10 of the last minute's 1,000 requests, just 1%, so its 99th percentile still
        // falls on the 1 ms requests.
        for (var i = 0; i < 10; i++)
        {
            recent.Record("/api/user/play", i < 5 ? 409 : 500, TimeSpan.FromMilliseconds(40));
        }

        var lastMinute = Assert.Single(recent.Over(TimeSpan.FromMinutes(1)));
        var lastFifteen = Assert.Single(recent.Over(TimeSpan.FromMinutes(15)));
        var history = recent.History(TimeSpan.FromMinutes(15), TimeSpan.FromMinutes(1));

        Assert.Equal((1000L, 5L, 5L), (lastMinute.Requests, lastMinute.ClientErrors, lastMinute.ServerErrors));
        Assert.InRange(lastMinute.P50Milliseconds, 1, 1.2);
        Assert.InRange(lastMinute.P99Milliseconds, 1, 1.2);
        Assert.InRange(lastMinute.PerSecond, 1000 / 60.0 - 0.01, 1000 / 60.0 + 0.01);
        Assert.Equal(1600, lastFifteen.Requests);
        // Here 600 of 1,600 requests took 100 ms, so the 99th percentile lands among them; the
        // upper bound leaves room for an approximate figure.
        Assert.InRange(lastFifteen.P99Milliseconds, 100, 120);
        Assert.Equal(14, history.Count);
        // Minutes without requests have no figures, and the filled ones come oldest first.
        Assert.Equal([600L, 1000L], history.Where(h => h.Figures.Count > 0).Select(h => h.Figures[0].Requests));
    }
}

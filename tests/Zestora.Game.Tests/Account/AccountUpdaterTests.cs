/*
 * Checks when the account refreshes its user data: at an interval after an applied answer, and
 * when the window regains focus. A refresh is seen by the rise in the rig's checker count, not by
 * a request, because the probe stops it before one goes out. RefreshStartTimes steps the host
 * frame by frame and turns those rises into game times.
 */
using Zestora.Engine;

namespace Zestora.Game.Tests;

/// <summary>The periodic refresh and the focus refresh. Each refresh adds a connectivity checker, which this rig's probe never lets through.</summary>
[Collection("game")]
public sealed class AccountUpdaterTests
{

    /// <summary>
    /// An interval of 0 or below is raised to 1 second, so -5 behaves like 1.
    /// </summary>
    [Theory]
    [InlineData(60, 60f)]
    [InlineData(0, 1f)]
    [InlineData(-5, 1f)]
    public void The_next_refresh_starts_the_interval_after_the_applied_answer_and_repeats_while_none_is_applied(int nextEnergyInterval, float expected)
    {
        using var rig = new ServerCallRig();
        rig.Server.Reply("/api/user/get", 200, ServerCallRig.Answer(nextEnergyInterval: nextEnergyInterval));
        // A negative time stands for "not applied yet", as game time starts at 0 or later.
        var appliedAt = -1f;
        rig.Account.RunUpdateUserDataRequest(() => appliedAt = Time.time);
        rig.RunUntilAnswered(() => appliedAt >= 0f);

        // A window of 2.5 intervals takes in the starts at 1 and 2 intervals and ends before a
        // third: for 60 seconds, those at 60 and 120 but not 180.
        var started = RefreshStartTimes(rig, until: appliedAt + 2.5f * expected);

        Assert.Equal(2, started.Count);
        Assert.InRange(started[0] - appliedAt, expected - 0.02f, expected + 0.02f);
        Assert.InRange(started[1] - started[0], expected - 0.02f, expected + 0.02f);
    }

    [Theory]
    [InlineData(ServerCallRig.StoredHash, true)]
    [InlineData("not a hash", false)]
    public void Regaining_focus_refreshes_when_the_stored_hash_is_valid_even_when_signed_out(string stored, bool refreshes)
    {
        using var rig = new ServerCallRig(stored);
        var before = rig.Checkers();

        rig.Host.Engine.SetFocus(false);
        // Losing focus must not refresh; the count may rise on its return alone.
        Assert.Equal(before, rig.Checkers());
        rig.Host.Engine.SetFocus(true);

        Assert.Equal(before + (refreshes ? 1 : 0), rig.Checkers());
    }

    // Game times at which a new checker (a refresh) appeared.
    private static List<float> RefreshStartTimes(ServerCallRig rig, float until)
    {
        var times = new List<float>();
        var known = rig.Checkers();
        while (Time.time < until)
        {
            rig.Host.Frame();
            var now = rig.Checkers();
            if (now > known)
            {
                times.Add(Time.time);
            }

            // Updated on a fall as well, so a checker that goes away and a later one that comes
            // are still seen as a new start.
            known = now;
        }

        return times;
    }
}

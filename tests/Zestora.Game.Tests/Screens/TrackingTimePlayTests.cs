/*
 * Checks when TrackingTimePlay lets a reward through, by moving a fake clock and reading the
 * moment the gate keeps in PlayerPrefs. Gate builds a component with its disable flag set and runs
 * a frame; after that a test advances the clock, runs frames or overwrites the stored text, and
 * asks CanRewardNow. Clock and frames are separate, so a test can look at the gate after time has
 * passed but before the next frame reacts to it.
 */
using System.Globalization;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The play-time gate on a fake wall clock.</summary>
[Collection("game")]
public sealed class TrackingTimePlayTests : IDisposable
{
    private readonly HeadlessHost host = GameTestHost.Create();

    private FakeClock Clock => (FakeClock)host.Services.Clock;

    private static string Stored => PlayerPrefs.GetString(TrackingTimePlay.NextShowTimePPK);

    [Fact]
    public void Creation_stores_now_plus_the_interval_as_the_packed_local_time_in_decimal()
    {
        var created = Clock.Now;
        Gate(disable: true);

        var packed = long.Parse(Stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        // DateTime.ToBinary keeps the kind in the top two bits and sets the highest for a local
        // time, so the stored number is negative.
        Assert.True(packed < 0, "bit 63 marks a local time");
        // For a local time the packed ticks are in UTC. The mask removes the two kind bits, hence
        // the comparison with the universal time.
        Assert.Equal((created + TimeSpan.FromSeconds(15)).ToUniversalTime().Ticks, packed & 0x3FFF_FFFF_FFFF_FFFF);
        Assert.Equal(created + TimeSpan.FromSeconds(15), FindGate().NextShowTime);
        Assert.Equal(TimeSpan.FromSeconds(15), FindGate().TimeUntilShowAds);
    }

    [Fact]
    public void A_stored_moment_in_the_past_reads_back_as_that_moment_and_opens_the_gate()
    {
        // A disabled gate is armed once at its start, so it does not replace the value this test
        // stores.
        var gate = Gate(disable: true);
        var past = new DateTime(2025, 7, 4, 9, 30, 15, DateTimeKind.Local);

        PlayerPrefs.SetString(TrackingTimePlay.NextShowTimePPK, past.ToBinary().ToString(CultureInfo.InvariantCulture));

        Assert.Equal(past, gate.NextShowTime);
        Assert.True(gate.CanRewardNow());
    }

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    public void Nothing_readable_stored_reads_as_now(string stored)
    {
        var gate = Gate(disable: true);

        PlayerPrefs.SetString(TrackingTimePlay.NextShowTimePPK, stored);

        // Unreadable text does not throw: it counts as the current moment, and a gate whose time
        // is now is already open.
        Assert.Equal(Clock.Now, gate.NextShowTime);
        Assert.True(gate.CanRewardNow());
    }

    [Fact]
    public void Enabled_it_opens_when_the_interval_has_passed_and_is_closed_again_by_the_next_frame()
    {
        var gate = Gate(disable: false);

        Clock.Advance(TimeSpan.FromSeconds(14.9));
        host.Frame();
        Assert.False(gate.CanRewardNow());

        // 14.9 s and 0.1 s make exactly 15 s, so the gate opens at the limit itself. It is asked
        // before the frame, because the frame arms it again for another 15 s.
        Clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(gate.CanRewardNow());
        host.Frame();

        Assert.False(gate.CanRewardNow());
        Assert.Equal(Clock.Now + TimeSpan.FromSeconds(15), gate.NextShowTime);
    }

    [Fact]
    public void Disabled_it_is_armed_once_and_stays_open_once_the_interval_has_passed()
    {
        var gate = Gate(disable: true);

        Clock.Advance(TimeSpan.FromSeconds(15));
        host.Frames(3);

        Assert.True(gate.CanRewardNow());
    }

    [Fact]
    public void On_the_board_the_gate_stays_closed_through_the_longest_run_with_long_pauses()
    {
        host.Load(ScreenNames.Play);
        var gate = FindGate();

        // The longest level runs 227 s; give it ten minutes of pauses on top.
        for (var second = 0; second < 830; second++)
        {
            // The 830 steps cover 227 s and 600 s with 3 s to spare. The gate is asked before each
            // frame, so an opening that the frame would close again is caught too.
            Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.False(gate.CanRewardNow());
            host.Frame();
        }
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    private static TrackingTimePlay FindGate() => Component.FindObjectOfType<TrackingTimePlay>()!;

    /// <summary>
    /// The object is inactive while the component is added, so disable is set before the component
    /// wakes and arms itself.
    /// </summary>
    private TrackingTimePlay Gate(bool disable)
    {
        var go = new GameObject("Gate");
        go.SetActive(false);
        var gate = go.AddComponent<TrackingTimePlay>();
        gate.disable = disable;
        go.SetActive(true);
        host.Frame();
        return gate;
    }
}

/*
 * Checks when a connectivity check runs its action, shows the overlay and plays its sounds while
 * the probed port accepts, refuses, stays silent or opens midway. Each test pairs a probe target
 * with a rig, whose constructor sets the probe address and so must run before a check is made. The
 * rig's wait loops note when the overlay is first seen shown and then hidden, and the tests
 * compare those moments with probe steps 2 s apart. The target is declared first, so it is
 * disposed after the rig.
 */
namespace Zestora.Game.Tests;

/// <summary>The connectivity check against real loopback sockets, in paced frames.</summary>
[Collection("game")]
public sealed class InternetOverlayTests
{
    // A paced frame may run a little late; the checks allow this much either side of a moment.
    private const float Slack = 0.1f;

    [Fact]
    public void With_a_connection_the_action_runs_at_once_without_overlay_or_sound()
    {
        using var target = ProbeTarget.Listening();
        using var rig = new ConnectivityRig(target);
        var runs = 0;
        var checker = rig.Check(() => runs++);

        Assert.True(rig.RunUntil(() => runs > 0, 1.5f));
        // Four more seconds cover further probe steps, in which a repeated action or a late
        // overlay would show.
        rig.Run(4f);

        Assert.Equal(1, runs);
        Assert.Null(rig.ShownAt);
        Assert.Empty(rig.Audio.Plays);
        Assert.False(checker.IsAlive);
    }

    [Theory]
    [InlineData("refusing")]
    [InlineData("silent")]
    public void Offline_the_overlay_fades_in_at_the_second_probe_the_lost_sound_follows_and_the_action_waits(string kind)
    {
        using var target = kind == "refusing" ? ProbeTarget.Refusing() : ProbeTarget.Silent();
        using var rig = new ConnectivityRig(target);
        var runs = 0;
        rig.Check(() => runs++);

        // Ends just short of the second probe at 2 s: one failed probe must not bring up the
        // overlay.
        rig.Run(1.9f);
        Assert.Null(rig.ShownAt);

        // Runs on to about 6.9 s, past the steps at 4 s and 6 s, so the single sound below also
        // shows that later failures do not repeat it.
        rig.Run(5f);
        Assert.InRange(rig.ShownAt!.Value, 2f - Slack, 2f + Slack);
        // An overlay seen at 2.0 s puts the sound between 2.4 s and 2.6 s.
        Assert.InRange(rig.PlayedAt(ConnectivityRig.ConnectionLost)!.Value, rig.ShownAt.Value + 0.5f - Slack, rig.ShownAt.Value + 0.5f + Slack);
        Assert.Equal(1, rig.Audio.CountOf(ConnectivityRig.ConnectionLost));
        Assert.True(rig.Overlay.activeSelf);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void A_connection_back_after_5_s_hides_the_overlay_runs_the_action_once_then_the_back_sound()
    {
        using var target = ProbeTarget.Refusing();
        using var rig = new ConnectivityRig(target);
        var runs = 0;
        var ranAt = 0f;
        var checker = rig.Check(() =>
        {
            runs++;
            ranAt = rig.Now;
        });

        // Stops between the steps at 4 s and 6 s, so the port opens while no probe is due.
        rig.RunUntil(() => rig.Now >= 5f, 6f);
        target.Listen();
        Assert.True(rig.RunUntil(() => runs > 0, 3f));
        rig.Run(4f);

        Assert.InRange(rig.ShownAt!.Value, 2f - Slack, 2f + Slack);
        // The probe of the 6 s step is the first to find the port open.
        Assert.InRange(ranAt, 6f - Slack, 6f + 0.5f);
        Assert.Equal(1, runs);
        // The overlay must not vanish before the action has run, and has up to a second to fade
        // out.
        Assert.InRange(rig.HiddenAt!.Value, ranAt, ranAt + 1f);
        Assert.Equal([ConnectivityRig.ConnectionLost, ConnectivityRig.ConnectionBack], rig.Audio.PlayedNames());
        Assert.InRange(rig.PlayedAt(ConnectivityRig.ConnectionBack)!.Value, ranAt + 0.5f - Slack, ranAt + 0.5f + Slack);
        Assert.False(checker.IsAlive);
    }

    [Fact]
    public void A_second_check_while_the_overlay_shows_does_not_fade_it_in_again_and_each_action_runs_once()
    {
        using var target = ProbeTarget.Refusing();
        using var rig = new ConnectivityRig(target);
        var first = 0;
        var second = 0;
        rig.Check(() => first++);
        // By 3 s the first check has had the overlay up for about a second.
        rig.RunUntil(() => rig.Now >= 3f, 4f);

        rig.Check(() => second++);
        // The second check starts at about 3 s, so its own second probe falls at about 5 s. The
        // count is read after that, when a second fade-in would have begun.
        rig.RunUntil(() => rig.Now >= 5.5f, 3f);
        Assert.Equal(1, rig.Audio.CountOf(ConnectivityRig.ConnectionLost));

        target.Listen();
        Assert.True(rig.RunUntil(() => first > 0 && second > 0, 3f));
        rig.Run(4f);

        Assert.Equal((1, 1), (first, second));
        Assert.Equal(1, rig.Audio.CountOf(ConnectivityRig.ConnectionLost));
        Assert.False(rig.Overlay.activeSelf);
    }

    [Fact]
    public void A_check_removed_before_its_probe_answers_never_runs_its_action()
    {
        using var target = ProbeTarget.Listening();
        using var rig = new ConnectivityRig(target);
        var runs = 0;

        // Its screen goes away in the frame the probe starts (after that frame's updates, so no
        // update can see a fast answer first); the probe still finishes on its worker.
        rig.Host.OnDraw = () =>
        {
            // Cleared first, so the check is started and removed in one frame only.
            rig.Host.OnDraw = null;
            rig.Check(() => runs++);
            Zestora.Engine.Component.Destroy(rig.Holder);
        };
        // Passes the 2 s step, at which a check still alive and without an answer would show the
        // overlay.
        rig.Run(2.5f);

        Assert.Equal(0, runs);
        Assert.Null(rig.ShownAt);
    }
}

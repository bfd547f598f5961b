/*
 * Plays scripted runs with a score target and checks both places that show it: the digits watched
 * by TargetWatch and the TargetGap line on the game-over panel. The tests write GlobalValues.Score
 * directly instead of matching fruit, then step frames so the components can react. RunRig has to
 * open and start the run before the components are looked up.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The goal in sight: the header's score at the target, and the game-over panel's word on it.</summary>
[Collection("game")]
public sealed class TargetTests
{
    private const int Target = 1500;

    private static readonly string Rank = PlayRig.Clip(GameAssets.SoundRank);

    [Fact]
    public void The_score_turns_gold_with_a_pop_and_the_rank_sound_once_when_it_reaches_the_target()
    {
        using var rig = new RunRig(targetScore: Target).OpenAndStart();
        var watch = Component.FindObjectOfType<TargetWatch>()!;
        var digits = watch.digits;

        // Ten points short is the control case: white digits and a sound count of 0 show that the
        // later change comes from reaching the target.
        GlobalValues.Score = Target - 10;
        rig.Host.Frame();
        Assert.All(digits, d => Assert.Equal(Color.white, d.color));
        Assert.Equal(0, rig.Audio.CountOf(Rank));

        GlobalValues.Score = Target;
        var biggest = 0f;
        // The pop is over by the end of PopSeconds, so its largest scale has to be sampled frame
        // by frame. The extra 0.1 s lets the digits settle back to exactly 1 for the check after
        // the loop.
        for (var t = 0f; t < TargetWatch.PopSeconds + 0.1f; t += HeadlessHost.DefaultFrameTime)
        {
            rig.Host.Frame();
            biggest = Math.Max(biggest, digits[0].drawScale.X);
        }

        Assert.All(digits, d => Assert.Equal(TargetWatch.Gold, d.color));
        Assert.InRange(biggest, 1.2f, 1.5f);
        Assert.All(digits, d => Assert.Equal(1f, d.drawScale.X));
        Assert.Equal(1, rig.Audio.CountOf(Rank));

        // A chain of two takes points off: below the target it is white again, and back at it gold, without another sound.
        GlobalValues.Score = Target - 10;
        rig.Host.Frame();
        Assert.All(digits, d => Assert.Equal(Color.white, d.color));
        GlobalValues.Score = Target + 20;
        // A full second leaves time for a second sound to be recorded, so the count of 1 below
        // means that crossing the target again stays silent.
        rig.Host.RunFor(1f);
        Assert.All(digits, d => Assert.Equal(TargetWatch.Gold, d.color));
        Assert.Equal(1, rig.Audio.CountOf(Rank));
    }

    [Fact]
    public void With_less_motion_the_score_turns_gold_without_the_pop()
    {
        using var rig = new RunRig(targetScore: Target).OpenAndStart();
        PlayerSettings.SetReducedMotion(true);
        var digits = Component.FindObjectOfType<TargetWatch>()!.digits;

        GlobalValues.Score = Target;
        // The scale is checked on each of the 30 frames, because a pop that had already ended
        // would leave a scale of 1 and go unseen at the end.
        for (var i = 0; i < 30; i++)
        {
            rig.Host.Frame();
            Assert.All(digits, d => Assert.Equal(1f, d.drawScale.X));
        }

        Assert.All(digits, d => Assert.Equal(TargetWatch.Gold, d.color));
    }

    [Theory]
    [InlineData(6520, "3,480 to the target")]
    [InlineData(9990, "10 to the target")]
    [InlineData(0, "10,000 to the target")]
    [InlineData(10000, TargetGap.ReachedText)]
    [InlineData(12340, TargetGap.ReachedText)]
    public void The_game_over_panel_says_how_many_points_were_missing_or_that_the_target_was_reached(int score, string said)
    {
        // The gap is the target less the score, with a thousands separator: 10,000 - 6,520 gives
        // "3,480 to the target". A score equal to the target already counts as reached. The limit
        // of 1 keeps the run to its end short.
        using var rig = new RunRig(limitTime: 1f, targetScore: 10_000).OpenAndStart();
        GlobalValues.Score = score;
        rig.RunToEnd();

        var gap = rig.GameOver.GameOverUI.GetComponent<TargetGap>()!;
        Assert.Equal(said, gap.text.text);
        Assert.True(gap.text.isActiveAndEnabled);
        if (score >= 10_000)
        {
            // The panel says so before the level result's dialog comes up over it.
            var dialog = Component.FindObjectOfType<FinishDialogue>();
            Assert.True(dialog is null || !dialog.isActiveAndEnabled, "the result dialog came at once");
        }
    }
}

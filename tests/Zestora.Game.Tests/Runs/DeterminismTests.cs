using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// A run is a function of its level, seed, frame lengths and input alone: runs played by the board
/// bot and recorded replay to the same score and the same board (every fruit's kind, power, frozen
/// state, cell and place) in the process that played them, and again in a verifier worker of
/// another process, as the server replays them; whether their frames came at a steady 60 or 30
/// a second, or at a jittery 144. The two hundred step at 20 frames a second, the fewest frames
/// for their physics steps, to keep the suite quick.
/// </summary>
public sealed class DeterminismTests
{
    [Fact]
    public void Two_hundred_runs_of_four_levels_replay_to_their_score_and_board_here_and_in_another_process()
    {
        var runs = (from seed in Enumerable.Range(1, 50) from level in new[] { 1, 17, 46, 84 } select $"{level}:{seed}:{FrameProfile.Steady20}").ToList();

        AssertReplayAlike(runs);
    }

    [Fact]
    public void Runs_recorded_at_30_and_at_a_jittery_144_frames_a_second_replay_alike()
    {
        var runs = (from profile in new[] { FrameProfile.Steady60, FrameProfile.Steady30, FrameProfile.Jittery144 }
                    from level in new[] { 1, 84 }
                    from seed in new[] { 3, 4 }
                    select $"{level}:{seed}:{profile}").ToList();

        AssertReplayAlike(runs);
    }

    private static void AssertReplayAlike(List<string> runs)
    {
        var played = ReplayProcesses.Play(runs);
        var elsewhere = ReplayProcesses.Verify(played.Select(p => p.Record).ToList());

        Assert.Equal(runs, played.Select(p => p.Run));
        Assert.All(played, p => Assert.True(p.Score > 0, $"{p.Run}: the bot scored nothing"));
        var differing = played.Zip(elsewhere)
            .Where(pair => !pair.First.Replayed || !pair.Second.replayed
                || (pair.First.ReplayScore, pair.First.ReplayBoard) != (pair.First.Score, pair.First.Board)
                || (pair.Second.score, pair.Second.board) != (pair.First.Score, pair.First.Board))
            .Select(pair => $"{pair.First.Run}: played {pair.First.Score} {pair.First.Board}, replayed {pair.First.ReplayScore} "
                + $"{pair.First.ReplayBoard}, elsewhere {pair.Second.score} {pair.Second.board} {pair.Second.problem}")
            .ToList();
        Assert.Empty(differing);
    }
}

using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// "Less motion" on the real board: the looks hold still or hurry, and nothing of the run's timing
/// moves with them — a chain goes, scores and refills on the same frames either way.
/// </summary>
[Collection("game")]
public sealed class ReducedMotionTests
{
    [Fact]
    public void With_less_motion_fruits_land_without_a_squash_and_a_selected_fruit_does_not_breathe()
    {
        using var rig = new PlayRig(level: 1, adjust: map => map.Freeze = 0);
        PlayerSettings.SetReducedMotion(true);
        rig.Open();

        var flattest = 1f;
        for (var frame = 0; frame < 240; frame++)
        {
            rig.Host.Frame();
            foreach (var fruit in GlobalValues.FruitMap)
            {
                flattest = MathF.Min(flattest, fruit.GetComponent<SpriteRenderer>()!.drawScale.Y);
            }
        }

        Assert.Equal(1f, flattest);
        Assert.True(rig.Host.RunUntil(() => GlobalValues.cdstart && BoardBot.BoardAtRest(), 5f));
        var chain = rig.Bot.FindChain(3)!;
        rig.Bot.Drag(chain, release: false);
        var look = chain[0].transform.Find("select")!;
        var sizes = new HashSet<float>();
        for (var frame = 0; frame < 40; frame++)
        {
            rig.Host.Frame();
            sizes.Add(look.localScale.X);
        }

        Assert.Single(sizes);
    }

    [Fact]
    public void Less_motion_hurries_the_burst_and_keeps_every_timing_of_the_run()
    {
        var calm = Release(reduced: true);
        var lively = Release(reduced: false);

        Assert.Equal(ReducedMotionLook.QuickSpeed, calm.BurstSpeed);
        Assert.Equal(1f, lively.BurstSpeed);
        Assert.Equal(lively.Timeline, calm.Timeline);
    }

    // Releases the same chain of three on the same board; what the run did, frame by frame.
    private static (float BurstSpeed, string Timeline) Release(bool reduced)
    {
        using var rig = new PlayRig(level: 1, seed: 5, adjust: map => map.Freeze = 0);
        PlayerSettings.SetReducedMotion(reduced);
        rig.OpenAndStart();
        var chain = rig.Bot.FindChain(3)!;
        rig.Bot.Drag(chain);

        var players = new List<AnimationPlayer>();
        chain[0].gameObject.GetComponentsInChildren(players, includeInactive: true);
        var burst = players.First(p => p.gameObject.name.StartsWith("burst", StringComparison.Ordinal));
        var timeline = new List<string>();
        for (var frame = 0; frame < 90; frame++)
        {
            timeline.Add($"{GlobalValues.Score} {GlobalValues.FruitMap.Count} {fruitSpawn.DestroyListPos.Count} {chain.Count(f => f.IsAlive)}");
            rig.Host.Frame();
        }

        return (burst.speed, string.Join("|", timeline));
    }
}

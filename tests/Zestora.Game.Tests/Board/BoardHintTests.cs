/*
 * Lets the board idle for set times and reads the hint from BoardHint.Hinted and from the glow
 * objects under the fruits. Waits are written around BoardHint.IdleSeconds, a little short of it
 * and then a little past, so both an early and a late hint fail. Rigs made by the tests go into a
 * list that Dispose empties out, while the comparison runs dispose their own because two follow
 * each other in one test.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The idle hint on the real board: when it comes, what it shows, and when it stays away.</summary>
[Collection("game")]
public sealed class BoardHintTests : IDisposable
{
    private readonly List<PlayRig> rigs = new();

    [Fact]
    public void Five_seconds_without_a_press_light_the_longest_chain_until_the_next_press()
    {
        var rig = Start();
        var hint = Hint();

        rig.Host.RunFor(BoardHint.IdleSeconds - 0.1f);
        Assert.Empty(hint.Hinted);

        rig.Host.RunFor(0.2f);
        // The copy keeps the fruits at hand after the press has emptied Hinted, so their glows can
        // be checked once more.
        var chain = hint.Hinted.ToList();
        Assert.Equal(ChainFinder.Longest(GlobalValues.FruitMap), chain);
        Assert.InRange(chain.Count, ChainFinder.MinimumChain, 49);
        Assert.All(chain, f => Assert.Equal(chain[0].type, f.type));
        for (var i = 1; i < chain.Count; i++)
        {
            // The touch code's own distance rule judges each neighbouring pair, so the hint cannot
            // show a chain the player is unable to draw.
            Assert.True(rig.Touch.distanceCheck(chain[i - 1], chain[i]), "the hinted fruits do not make a chain");
        }

        Assert.All(chain, f => Assert.NotNull(Glow(f)));
        Assert.Equal(rig.Bot.FindChain()!.Count, chain.Count);

        // A press anywhere ends it, and the five seconds start again from the release.
        rig.Host.Tap(new System.Numerics.Vector2(20f, 20f));
        Assert.Empty(hint.Hinted);
        // Hinted is empty right after the tap, but the glow objects are checked only after a
        // further frame.
        rig.Host.Frame();
        Assert.All(chain, f => Assert.Null(Glow(f)));
        rig.Host.RunFor(BoardHint.IdleSeconds - 0.2f);
        Assert.Empty(hint.Hinted);
        rig.Host.RunFor(0.3f);
        // Nothing was played in between, so the same board must give the same chain.
        Assert.Equal(chain, hint.Hinted);
    }

    [Fact]
    public void The_glow_goes_in_a_pause_and_the_idle_time_starts_again_on_resume()
    {
        var rig = Start();
        rig.Host.RunFor(BoardHint.IdleSeconds + 0.2f);
        Assert.NotEmpty(Hint().Hinted);

        var pause = rig.Touch.PauseUI.GetComponent<PauseSripts>()!;
        rig.Host.PressEscape();
        rig.Host.Frame();
        Assert.True(GlobalValues.isPause);
        Assert.Empty(Hint().Hinted);
        // Eight seconds exceed the idle limit, so time spent in the pause must not count towards a
        // hint.
        rig.Host.RunFor(8f);
        Assert.Empty(Hint().Hinted);

        pause.Pause_ResumeBtn();
        rig.Host.RunFor(BoardHint.IdleSeconds - 0.2f);
        Assert.Empty(Hint().Hinted);
        rig.Host.RunFor(0.3f);
        Assert.NotEmpty(Hint().Hinted);
    }

    [Fact]
    public void No_hint_in_the_start_sequence_or_after_the_run()
    {
        var rig = new PlayRig(level: 1, adjust: map => map.LimitTime = 6f);
        // The rig is listed before it is opened, so Dispose still reaches it if opening fails.
        rigs.Add(rig);
        rig.Open();

        // The countdown starts 2.7 s in; five seconds of it are due 7.7 s in, after this run ended.
        Assert.True(rig.Host.RunUntil(() => GlobalValues.isPause, 12f), "the run did not end");
        rig.Host.RunFor(BoardHint.IdleSeconds + 1f);
        Assert.Empty(Hint().Hinted);
    }

    [Fact]
    public void No_hint_while_the_tutorial_waits_for_its_row()
    {
        var rig = new PlayRig(level: 1, firstGame: true);
        rigs.Add(rig);
        rig.Open();

        // That is 8.5 s in all, well beyond the idle limit, with the tutorial still waiting.
        rig.Host.RunFor(3.5f + BoardHint.IdleSeconds);
        Assert.True(touchSceen.checkTut);
        Assert.Empty(Hint().Hinted);
    }

    [Fact]
    public void The_hint_draws_no_random_numbers_and_moves_no_fruit()
    {
        var withHint = Idle(hinted: true);
        var without = Idle(hinted: false);

        // Both runs share a seed, so any fruit moved or random number drawn by the hint would make
        // the two strings differ.
        Assert.Equal(without, withHint);
    }

    public void Dispose()
    {
        foreach (var rig in rigs)
        {
            rig.Dispose();
        }
    }

    private PlayRig Start()
    {
        var rig = new PlayRig(level: 1).OpenAndStart();
        rigs.Add(rig);
        return rig;
    }

    private static BoardHint Hint() => Component.FindObjectOfType<BoardHint>()!;

    private static GameObject? Glow(Fruit fruit)
    {
        // A glow that was removed and one that is merely inactive both count as absent.
        for (var i = 0; i < fruit.transform.childCount; i++)
        {
            var child = fruit.transform.GetChild(i).gameObject;
            if (child.name.StartsWith("hint glow", StringComparison.Ordinal) && child.activeSelf)
            {
                return child;
            }
        }

        return null;
    }

    // The board after seven idle seconds, and the next number the run's random source gives.
    private string Idle(bool hinted)
    {
        using var rig = new PlayRig(level: 1, seed: 11).OpenAndStart();
        Hint().enabled = hinted;
        rig.Host.RunFor(BoardHint.IdleSeconds + 2f);
        // Guards the comparison: the hint must really have appeared in one run and stayed away in
        // the other, or equal boards would prove nothing.
        Assert.Equal(hinted, Hint().Hinted.Count > 0);
        var board = string.Join(" ", GlobalValues.FruitMap.Select(f => $"{f.positionMap}:{f.type}:{f.FruitPower}"));
        // The next number exposes the state of the random source, so an extra draw shows even when
        // the board looks the same.
        return board + " next " + GameRandom.Range(0, 1 << 30);
    }
}

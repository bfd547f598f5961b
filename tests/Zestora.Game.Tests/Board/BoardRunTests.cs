using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>A whole run of level 1 played by the bot, with the board's invariants checked on every frame.</summary>
[Collection("game")]
public sealed class BoardRunTests
{
    private const float RunSeconds = 61f;

    // What each pop-up shows; a fruit's own value keeps the run's score from going below 0, a bonus just adds.
    private static readonly Dictionary<string, (int Value, bool Bonus)> Shown = new()
    {
        ["popup_minus5(Clone)"] = (-5, false),
        ["popup_10(Clone)"] = (10, false),
        ["popup_20(Clone)"] = (20, false),
        ["bonus_100(Clone)"] = (100, true),
        ["bonus_200(Clone)"] = (200, true),
    };

    // Chain lengths the bot plays in turn (0: the longest there is). Pairs of plain fruits cost
    // points, so the mixed runs keep meeting the floor of 0.
    [Theory]
    [InlineData(3, new[] { 0 })]
    [InlineData(11, new[] { 2, 2, 3, 2, 2, 2 })]
    [InlineData(12, new[] { 4, 2, 2, 2, 2, 2 })]
    public void A_61_second_run_keeps_the_board_whole_its_rows_in_order_and_its_score_equal_to_what_the_pop_ups_showed(int seed, int[] lengths)
    {
        using var rig = new PlayRig(level: 1, seed: seed);
        var seen = new HashSet<GameObject>();
        var expected = 0;
        var popups = 0;
        var restChecks = 0;
        var filled = false;
        rig.Host.OnDraw = () =>
        {
            var board = GlobalValues.FruitMap;
            filled |= board.Count == 49;
            if (filled)
            {
                Assert.InRange(board.Count, 0, 49);
            }

            rig.Host.Engine.ForEachObject(go =>
            {
                if (Shown.TryGetValue(go.name, out var shown) && seen.Add(go))
                {
                    expected = shown.Bonus ? expected + shown.Value : Math.Max(0, expected + shown.Value);
                    popups++;
                }
            });
            Assert.Equal(expected, GlobalValues.Score);

            if (BoardBot.BoardAtRest())
            {
                restChecks++;
                for (var column = 0; column < 7; column++)
                {
                    var stack = board.Where(f => f.positionMap.X == column).OrderBy(f => f.transform.position.Y);
                    Assert.Equal([0f, 1f, 2f, 3f, 4f, 5f, 6f], stack.Select(f => f.positionMap.Y));
                }
            }
        };

        rig.OpenAndStart();
        var chains = 0;
        var floors = 0;
        var turn = 0;
        while (Time.time < RunSeconds)
        {
            var length = lengths[turn++ % lengths.Length];
            var played = length == 2
                ? rig.Bot.PlayChain(2, RunSeconds - Time.time, f => f.FruitPower == 0)
                : rig.Bot.PlayChain(length == 0 ? null : length, RunSeconds - Time.time);

            // No chain of that length on the board: the next turn asks for the next length.
            if (played == 0)
            {
                rig.Host.Frame();
            }

            chains += played > 0 ? 1 : 0;
            floors += played == 2 && GlobalValues.Score == 0 ? 1 : 0;
        }

        Assert.True(chains >= 20, $"only {chains} chains in a minute");
        Assert.True(popups >= 2 * chains, $"{popups} pop-ups for {chains} chains");
        Assert.True(restChecks > 100, $"the board was seen at rest {restChecks} times");
        Assert.True(lengths.Contains(2) ? floors > 0 : GlobalValues.Score > 1000, $"score {GlobalValues.Score}, {floors} times at 0");
    }
}

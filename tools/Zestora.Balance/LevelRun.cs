using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Balance;

/// <summary>
/// Plays one run of one level of the default table on the real play screen in the headless host,
/// at 60 frames a second, from the start sequence to the game-over panel, and gives its score.
/// The game's random source is seeded from the level and the run, so both players meet the same
/// first board; the human-pace player's own choices come from a generator of its own.
/// </summary>
internal static class LevelRun
{
    // A human drags about a tenth of a second from one fruit to the next.
    private const int HumanFramesPerLink = 6;
    private const float HumanInterval = 1.2f;
    private const float HumanSpread = 0.35f;
    private const float ShortestThought = 0.25f;

    // Fruits slower than this (board units per second) can be seen and dragged.
    private const float RestSpeed = 0.05f;

    public static RunScore Play(int level, Player player, int run)
    {
        using var host = GameTestHost.Create();
        GameRandom.Seed(level * 1000 + run);
        var maps = DefaultLevels.Build();
        Data.maps = maps;
        GlobalValues.Maps = maps;
        GlobalValues.level = level;
        PlayerPrefs.SetInt("TutNum", 1);
        host.Load(ScreenNames.Play);
        host.Frame();
        GameTestHost.TakeOffConnectionChecks(); // no server here: the board is played alone
        if (!host.RunUntil(() => GlobalValues.cdstart, 5f))
        {
            throw new InvalidOperationException($"level {level}: the run never started");
        }

        var gameOver = Component.FindObjectOfType<GameOver>()!;
        var bot = new BoardBot(host) { FramesPerLink = player == Player.HumanPace ? HumanFramesPerLink : 1 };
        var choices = new Random(level * 7919 + run);
        var maxFrames = (int)((GlobalValues.LimitTime + 10f) * 60f);
        var chains = 0;
        var nextChainAt = Time.time + Interval(choices);
        for (var frame = 0; frame < maxFrames && !gameOver.GameOverUI.activeSelf; frame++)
        {
            var chain = player == Player.HumanPace ? HumanChain(choices, nextChainAt) : LongestChain();
            if (chain is null)
            {
                host.Frame();
                continue;
            }

            var dragStart = Time.time;
            bot.Drag(chain);
            chains++;
            nextChainAt = MathF.Max(Time.time + ShortestThought, dragStart + Interval(choices));
        }

        return new RunScore(level, player, run, GlobalValues.Score, chains);
    }

    // Once the whole board rests: its longest chain.
    private static List<Fruit>? LongestChain() =>
        BoardBot.BoardAtRest() && ChainFinder.Longest(GlobalValues.FruitMap) is { Count: > 0 } chain ? chain : null;

    // When its moment has come: among the fruits that have come to rest, the longest chain or,
    // one time in two, one or two fruits shorter, as a player who has not seen all of it.
    private static List<Fruit>? HumanChain(Random choices, float dueAt)
    {
        if (Time.time < dueAt || !GlobalValues.cdstart || GlobalValues.isPause)
        {
            return null;
        }

        var seen = GlobalValues.FruitMap.FindAll(Resting);
        var longest = ChainFinder.Longest(seen);
        if (longest.Count == 0)
        {
            return null;
        }

        var shorter = choices.NextDouble() switch { < 0.5 => 0, < 0.8 => 1, _ => 2 };
        var length = Math.Max(ChainFinder.MinimumChain, longest.Count - shorter);
        return length == longest.Count ? longest : longest.GetRange(0, length);
    }

    private static bool Resting(Fruit fruit) =>
        fruit.IsAlive && !fruit.isDestroy && fruit.GetComponent<Rigidbody2D>() is { } body
        && body.velocity.LengthSquared() < RestSpeed * RestSpeed && fruit.transform.localPosition.Y < 5f;

    // From one chain's start to the next: 1.2 s on average, give or take, never less than a short look after the drag.
    private static float Interval(Random choices)
    {
        var u1 = 1.0 - choices.NextDouble();
        var u2 = choices.NextDouble();
        var normal = (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
        return HumanInterval + HumanSpread * normal;
    }
}

using Zestora.Engine;
using Zestora.Game;
using Zestora.Protocol;

namespace Zestora.Testing;

/// <summary>
/// One whole run of a level of the default table, played by the board bot as fast as the board
/// allows and recorded by the board's own recorder, as a live run is: the game's seed from a
/// (pretend) play answer, frames of the chosen machine's lengths, a returning player's board.
/// </summary>
public static class BotRun
{
    private const float StartAndSettle = 30f;

    /// <summary>The run as recorded; <paramref name="prepare"/> sees its board once it is open, before the bot plays.</summary>
    public static RunRecord Play(int level, int seed, FrameProfile profile = FrameProfile.Steady60, long gameId = 1,
        Action<HeadlessHost>? prepare = null)
    {
        using var host = GameTestHost.Create();
        host.FrameLengths = Lengths(profile, seed);
        var maps = DefaultLevels.Build();
        GlobalValues.Maps = maps;
        GlobalValues.level = level;
        PlayerPrefs.SetInt(DataManager.TutNumKey, 1);
        RunSession.OpenGame(gameId, seed);
        host.Load(ScreenNames.Play);

        // Played alone: no server, and no connection check (made in the board's first frame) to cover the board for want of one.
        host.Frame();
        GameTestHost.TakeOffConnectionChecks();
        prepare?.Invoke(host);
        var bot = new BoardBot(host);
        var recorder = Component.FindObjectOfType<RunRecorder>()!;
        var limit = maps[level - 1].LimitTime + StartAndSettle;
        while (!recorder.Done)
        {
            if (Time.time > limit)
            {
                throw new InvalidOperationException($"The run of level {level} with seed {seed} never settled.");
            }

            if (!GlobalValues.cdstart || GlobalValues.isPause || bot.PlayChain(maxWait: 0.5f) == 0)
            {
                host.Frame();
            }
        }

        var run = RunSession.LastRun ?? throw new InvalidOperationException("The run was not kept.");
        ProcessState.Reset();
        return run;
    }

    /// <summary>The frame lengths of a machine; the jitter is the same for the same seed.</summary>
    public static Func<float> Lengths(FrameProfile profile, int seed)
    {
        switch (profile)
        {
            case FrameProfile.Steady30:
                return static () => 1f / 30f;
            case FrameProfile.Steady20:
                return static () => 1f / 20f;
            case FrameProfile.Jittery144:
                var random = new Random(seed);
                var frame = 0;
                return () =>
                {
                    // Vsync at 144 Hz missed now and then, and the odd stall of a busy machine.
                    var length = 1f / 144f * (0.8f + 0.4f * (float)random.NextDouble());
                    if (++frame % 97 == 0)
                    {
                        length += (1 + random.Next(3)) / 144f;
                    }

                    return length;
                };
            default:
                return static () => 1f / 60f;
        }
    }
}

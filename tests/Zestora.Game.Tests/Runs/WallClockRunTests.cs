using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The play-time gate goes by the wall clock and holds the countdown in the frame in which it
/// opens; the wall clock of a replay is another. A run must still replay as it was played, whatever
/// the wall clock did meanwhile: a machine asleep for an hour mid-countdown, a pause of nearly an
/// hour (the hour comes in the countdown after it) and one of more than an hour (it comes during
/// the pause). Watched, the run's countdown ends on the frame it ended on, and the run on its score
/// and board; verified, here and in a verifier worker, on its score and board. Each run is played by the board bot at 60 frames a
/// second, the wall clock following the frames.
/// </summary>
[Collection("game")]
public sealed class WallClockRunTests
{
    private const int Level = 1;

    // Its last chain is let go in the third of a second the sleeping machine's gate held the
    // countdown: a replay that did not hold it has ended by then, and misses the chain's points.
    private const int Seed = 2;
    private const float HappensAtCountdown = 40f;

    private static readonly TimeSpan OverAnHour = TimeSpan.FromMinutes(61);

    public static TheoryData<string, int> Clocks() => new()
    {
        { "asleep for an hour mid-countdown", 1 },
        { "paused for nearly an hour", 1 },
        { "paused for over an hour", 0 },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void A_run_replays_as_it_was_played_whatever_the_wall_clock_did_meanwhile(string clock, int framesHeldByTheGate)
    {
        RunRecord run;
        int endFrame;
        (int EndFrame, int Score, ulong Board) watched;
        using (var host = GameTestHost.Create())
        {
            var wall = (FakeClock)host.Services.Clock;
            (run, endFrame) = Play(host, clock, wall);
            watched = Watch(host, run);
        }

        var here = RunReplay.Verify(run);
        var elsewhere = ReplayProcesses.Verify([Convert.ToBase64String(run.Encode())]).Single();

        Assert.True(run.Score > 0, "the bot scored nothing");
        Assert.Equal(framesHeldByTheGate, run.Events.Count(e => e.Kind == RunEventKind.RewardDue));
        Assert.Equal((endFrame, run.Score, run.BoardHash), watched);
        var played = (run.Score, RunReplay.Hex(run.BoardHash));
        Assert.Equal(played, (here.score, here.board));
        Assert.Equal(played, (elsewhere.score, elsewhere.board));
    }

    [Fact]
    public void A_record_holds_its_countdown_for_the_gate_no_more_often_than_a_gate_can_open_whatever_its_frames_claim()
    {
        // Every frame says the gate held it, and claims an hour: the engine plays each as a third
        // of a second, and a run played that long has room for the two spare openings only.
        var honest = BotRun.Play(Level, Seed);
        var forged = new RunRecord
        {
            Level = Level, Seed = Seed, Start = honest.Start,
            DisplayWidth = honest.DisplayWidth, DisplayHeight = honest.DisplayHeight, DisplayDpi = honest.DisplayDpi,
        };
        for (var i = 0; i < 400; i++)
        {
            forged.Frames.Add(new RunFrame(RunRecord.TicksPerSecond * 3600, 0, 0, RunInput.None));
            forged.Events.Add(new RunEvent(i, RunEventKind.RewardDue));
        }

        using var host = GameTestHost.Create();
        GlobalValues.Maps = DefaultLevels.Build();
        RunSession.Watch(forged);
        host.Frame();
        PlayAlone(host);
        var gameOver = Component.FindObjectOfType<GameOver>()!;
        var held = 0;
        while (!gameOver.IsOver && ((RunPlayback)host.Engine.FrameTap!).Played < forged.Frames.Count)
        {
            var counting = GlobalValues.cdstart && !GlobalValues.isPause;
            var countdown = GlobalValues.Countdown;
            host.Frame();
            held += counting && !gameOver.IsOver && countdown == GlobalValues.Countdown ? 1 : 0;
        }

        Assert.True(gameOver.IsOver, "the countdown never ran out");
        Assert.Equal(2, held);
    }

    // The run as recorded, and how many of its frames had run when its countdown ended.
    private static (RunRecord Run, int EndFrame) Play(HeadlessHost host, string clock, FakeClock wall)
    {
        GlobalValues.Maps = DefaultLevels.Build();
        GlobalValues.level = Level;
        PlayerPrefs.SetInt(DataManager.TutNumKey, 1);
        RunSession.OpenGame(1, Seed);
        host.Load(ScreenNames.Play);
        PlayAlone(host);
        var bot = new BoardBot(host);
        var recorder = Component.FindObjectOfType<RunRecorder>()!;
        var gate = Component.FindObjectOfType<TrackingTimePlay>()!;
        var gameOver = Component.FindObjectOfType<GameOver>()!;
        var endFrame = -1;
        host.OnDraw = () =>
        {
            wall.Advance(TimeSpan.FromSeconds(Time.unscaledDeltaTime));
            if (endFrame < 0 && gameOver.IsOver)
            {
                endFrame = recorder.Record!.Frames.Count;
            }
        };
        var happened = false;
        while (!recorder.Done)
        {
            if (!happened && GlobalValues.cdstart && GlobalValues.Countdown < HappensAtCountdown)
            {
                happened = true;
                Happen(clock, host, wall, gate);
            }

            if (!GlobalValues.cdstart || GlobalValues.isPause || bot.PlayChain(maxWait: 0.5f) == 0)
            {
                host.Frame();
            }
        }

        Assert.True(happened, "the run ended before anything happened to its clock");
        return (recorder.Record!, endFrame);
    }

    private static void Happen(string clock, HeadlessHost host, FakeClock wall, TrackingTimePlay gate)
    {
        if (clock == "asleep for an hour mid-countdown")
        {
            // The host's clock does not count the sleep, and a host caps the frame after it anyway.
            wall.Advance(OverAnHour);
            var countdown = GlobalValues.Countdown;
            host.Frame(0.5f);
            Assert.True(countdown == GlobalValues.Countdown, "the gate did not hold the countdown in the frame it opened in");
            return;
        }

        host.PressEscape();
        host.Frame();
        Assert.True(GlobalValues.isPause, "the back key did not pause the run");
        host.RunFor(1f);
        if (clock == "paused for nearly an hour")
        {
            wall.Now = gate.NextShowTime - TimeSpan.FromSeconds(2);
        }
        else
        {
            wall.Advance(OverAnHour);
        }

        host.RunFor(0.5f);
        host.Tap(MachineryRig.ScreenPoint(MachineryRig.Named("PanelCanvas/PausePanel/Frame/Resume")));
        host.RunFor(0.2f);
        Assert.False(GlobalValues.isPause, "the run did not resume");
    }

    private static (int EndFrame, int Score, ulong Board) Watch(HeadlessHost host, RunRecord run)
    {
        host.OnDraw = null;
        RunSession.Watch(run);
        host.Frame();
        PlayAlone(host);
        var recorder = Component.FindObjectOfType<RunRecorder>()!;
        var gameOver = Component.FindObjectOfType<GameOver>()!;
        var playback = (RunPlayback)host.Engine.FrameTap!;
        Assert.True(recorder.IsReplay, "the run was not watched");
        var endFrame = -1;
        while (!recorder.Done)
        {
            host.Frame();
            if (endFrame < 0 && gameOver.IsOver)
            {
                endFrame = playback.Played;
            }
        }

        return (endFrame, recorder.ReplayScore, recorder.ReplayBoard);
    }

    // No server: the account's connection check would cover the board.
    private static void PlayAlone(HeadlessHost host)
    {
        host.Frame();
        GameTestHost.TakeOffConnectionChecks();
    }
}

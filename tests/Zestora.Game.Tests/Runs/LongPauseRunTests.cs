/*
 * Plays a level with a bot in a headless host, pauses for four simulated hours, resumes and
 * finishes, then checks that the record gives the same score and board when watched, replayed in
 * this process, replayed in a worker and collected by the server. Watch follows Play in the same
 * host, and the server's clock must pass the run's length before the collect. A second test looks
 * closely at how window frames become recorded frames under the pause. Game state lives in statics
 * such as GlobalValues and RunSession, so the order of the steps matters.
 */
using System.Net;
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// A player who leaves a run under the pause panel for hours, in a window in sight, and comes back
/// to finish it keeps the score: the run is recorded whole and small, watched (the pause gone
/// through at once) and verified, here, in a verifier worker and by the verifying server, on the
/// score and board it was played to. The window's frames come at 60 a second, or at a jittery 144,
/// and the wall clock follows the frames.
/// </summary>
[Collection("game")]
public sealed class LongPauseRunTests : IClassFixture<RunVerificationTests.Server>
{
    private const int Level = 1;
    private const float PausedAtCountdown = 40f;
    private const int WatchHz = 60;

    private static readonly TimeSpan Pause = TimeSpan.FromHours(4);

    private readonly RunVerificationTests.Server server;

    public LongPauseRunTests(RunVerificationTests.Server server) => this.server = server;

    public static TheoryData<FrameProfile> Machines() => new() { FrameProfile.Steady60, FrameProfile.Jittery144 };

    [Theory]
    [MemberData(nameof(Machines))]
    public async Task A_run_paused_for_hours_keeps_its_record_replays_to_its_score_and_is_credited(FrameProfile machine)
    {
        var game = await server.StartGameAsync();
        RunRecord run;
        (int Score, ulong Board, double WindowSeconds) watched;
        using (var host = GameTestHost.Create())
        {
            run = Play(host, machine, game);
            watched = Watch(host, run);
        }

        var bytes = run.Encode();
        var here = RunReplay.Verify(run);
        var elsewhere = ReplayProcesses.Verify([Convert.ToBase64String(bytes)]).Single();
        // The run's seconds include the four paused hours, so the server's clock has to move by
        // more than that for the run to fit in the time since its game began.
        server.Time.Advance(run.Seconds + 5);
        var (status, body) = await server.CollectAsync(game.Hash, run.Score, Convert.ToBase64String(bytes));

        Assert.True(run.Score > 0, "the bot scored nothing");
        Assert.InRange(run.Frames.Count, 1, RunRecord.MaxFrames);
        Assert.InRange(bytes.Length, 1, RunRecord.MaxBytes);
        var played = (run.Score, run.BoardHash);
        Assert.Equal(played, (watched.Score, watched.Board));
        // Four hours shown at 60 window frames a second would take 864,000 of them; ten minutes
        // allows 36,000, so this fails if the pause is watched at its real length.
        Assert.InRange(watched.WindowSeconds, 1, 10 * 60);
        Assert.Equal((run.Score, RunReplay.Hex(run.BoardHash)), (here.score, here.board));
        Assert.Equal((run.Score, RunReplay.Hex(run.BoardHash)), (elsewhere.score, elsewhere.board));
        Assert.True(status == HttpStatusCode.OK, body);
        Assert.Equal(("verified", (string?)null, (long)run.Score), server.Outcome(game.Id));
    }

    [Fact]
    public void Under_the_pause_panel_the_window_runs_frames_of_one_length_until_something_happens_and_then_at_once()
    {
        using var host = GameTestHost.Create();
        OpenBoard(host, new RunVerificationTests.Started("", 1, 7));
        Assert.True(host.RunUntil(() => GlobalValues.cdstart, 30f), "the countdown never started");
        host.RunFor(1f);
        var recording = (RunRecording)host.Engine.FrameTap!;
        host.PressEscape();
        host.HostFrame(1f / 60f);
        Assert.True(GlobalValues.isPause, "the back key did not pause the run");
        // Frames recorded before this index belong to the countdown and the key press, and are
        // left out of the sum of time below.
        var from = recording.Record.Frames.Count;

        // Settling first, then resting: a frame a quarter of a second.
        var ran = Enumerable.Range(0, 60 * 60).Sum(_ => host.HostFrame(1f / 60f));
        Assert.True(recording.AtRest, "a minute under the pause panel did not come to rest");
        // With a rest frame of a quarter second, a minute needs at least 240 frames; the upper
        // bound of 420 leaves 180 for the settling before the rest.
        Assert.InRange(ran, 60 / RunRecording.RestSeconds, 60 / RunRecording.RestSeconds + 3 * 60);
        var rest = RunRecord.ToTicks(RunRecording.RestSeconds);
        Assert.All(recording.Record.Frames.TakeLast(100), f => Assert.Equal(rest, f.Ticks));

        // News from the host runs the next frame at once, with all the time the frames have not played yet.
        Assert.Equal(0, host.HostFrame(0.1f));
        host.PointerMove(new System.Numerics.Vector2(100, 100));
        Assert.Equal(1, host.HostFrame(1f / 60f));
        // The minute, the tenth that ran nothing and the last sixtieth must all be in the record;
        // the tolerance covers rounding to ticks.
        Assert.Equal(60 + 0.1 + 1.0 / 60, Seconds(recording.Record.Frames.Skip(from)), 0.01);
        Assert.False(recording.AtRest, "a moved pointer left the run at rest");
        Assert.Equal(1, host.HostFrame(1f / 60f));

        host.Engine.SetFocus(false);
        Assert.Equal(1, host.HostFrame(1f / 60f));
        Assert.Equal(RunEventKind.FocusLost, recording.Record.Events[^1].Kind);
        // An event names the frame it comes before, here the one just run, which is the last in
        // the list.
        Assert.Equal(recording.Record.Frames.Count - 1, recording.Record.Events[^1].Frame);
    }

    private static RunRecord Play(HeadlessHost host, FrameProfile machine, RunVerificationTests.Started game)
    {
        var lengths = BotRun.Lengths(machine, game.Seed);
        // The host and the pause loop below draw from the same sequence of lengths, so the
        // machine's jitter goes on unbroken through the pause.
        host.FrameLengths = lengths;
        OpenBoard(host, game);
        var wall = (FakeClock)host.Services.Clock;
        // Advancing by the drawn frame's unscaled time keeps the wall clock in step when one long
        // frame stands for many window frames.
        host.OnDraw = () => wall.Advance(TimeSpan.FromSeconds(Time.unscaledDeltaTime));
        var bot = new BoardBot(host);
        var recorder = Component.FindObjectOfType<RunRecorder>()!;
        var paused = false;
        while (!recorder.Done)
        {
            if (!paused && GlobalValues.cdstart && GlobalValues.Countdown < PausedAtCountdown)
            {
                paused = true;
                host.PressEscape();
                host.Frame();
                Assert.True(GlobalValues.isPause, "the back key did not pause the run");

                // The window's own frames: most run nothing, and their time goes into the next that does.
                var from = recorder.Record!.Frames.Count;
                var given = 0.0;
                while (given < Pause.TotalSeconds)
                {
                    var length = lengths();
                    given += length;
                    host.HostFrame(length);
                }

                var resume = MachineryRig.ScreenPoint(MachineryRig.Named("PanelCanvas/PausePanel/Frame/Resume"));
                host.PointerDown(resume);
                // The press's length is kept because it counts towards the time given. The press
                // must run a frame at once, and that frame takes up what is still owed, so the
                // recorded seconds match the given ones.
                var pressLength = lengths();
                Assert.Equal(1, host.HostFrame(pressLength));
                given += pressLength;
                Assert.Equal(given, Seconds(recorder.Record.Frames.Skip(from)), 0.05);
                host.PointerUp(resume);
                host.HostFrame(lengths());
                Assert.True(host.RunUntil(() => !GlobalValues.isPause, 2f), "the run did not resume");
            }

            // When the bot has no chain to play, or the board is not running, the loop steps a
            // frame itself so that the recorder can still reach its end.
            if (!GlobalValues.cdstart || GlobalValues.isPause || bot.PlayChain(maxWait: 0.5f) == 0)
            {
                host.Frame();
            }
        }

        Assert.True(paused, "the run ended before its pause");
        Assert.DoesNotContain(RunRecorder.TooLongLog, host.Log.Lines);
        return RunSession.LastRun ?? throw new InvalidOperationException("The run was not kept.");
    }

    /// <summary>
    /// At 10,000 ticks a second, a frame of 2,500 ticks adds 0.25 seconds.
    /// </summary>
    private static double Seconds(IEnumerable<RunFrame> frames) => frames.Sum(f => (double)f.Ticks) / RunRecord.TicksPerSecond;

    private static (int Score, ulong Board, double WindowSeconds) Watch(HeadlessHost host, RunRecord run)
    {
        // Play left a hook that moves the wall clock on each draw; it is removed so that watching
        // does not move it too.
        host.OnDraw = null;
        RunSession.Watch(run);
        host.Frame();
        host.Frame();
        GameTestHost.TakeOffConnectionChecks();
        var recorder = Component.FindObjectOfType<RunRecorder>()!;
        Assert.True(recorder.IsReplay, "the run was not watched");
        var windowFrames = 0;
        while (!recorder.Done)
        {
            host.HostFrame(1f / WatchHz);
            windowFrames++;
        }

        // This is the time a viewer sits through, counted in window frames, not the length of the
        // run: 1,200 frames make 20 seconds.
        return (recorder.ReplayScore, recorder.ReplayBoard, windowFrames / (double)WatchHz);
    }

    private static void OpenBoard(HeadlessHost host, RunVerificationTests.Started game)
    {
        GlobalValues.Maps = DefaultLevels.Build();
        GlobalValues.level = Level;
        PlayerPrefs.SetInt(DataManager.TutNumKey, 1);
        // The game's id and seed are set before the play screen loads, so that the board is built
        // for this game.
        RunSession.OpenGame(game.Id, game.Seed);
        host.Load(ScreenNames.Play);

        // Played alone: no connection check to cover the board for want of a server.
        host.Frame();
        GameTestHost.TakeOffConnectionChecks();
    }
}

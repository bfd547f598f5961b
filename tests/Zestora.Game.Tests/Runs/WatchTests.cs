/*
 * Plays runs with the bot on a headless host, then watches them through RunSession and compares
 * the two. A played run leaves a RunRecord; watching it puts a RunPlayback in the engine's
 * FrameTap and a RunRecorder with IsReplay set on the scene, and the tests step frames until that
 * recorder is done. Chains, covers, score and board hash must then match what was recorded. Two
 * further tests cover the pace of a watch in windows of different rates and the files that runs
 * are kept in.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// "Watch" on the game-over panel plays the run that just ended back on a real board: the same
/// chains in the same order, the player's input shown as a touch mark and a trail, and the same
/// end, after which the panel is back and the run can still be collected. Runs are kept as files.
/// </summary>
[Collection("game")]
public sealed class WatchTests : IClassFixture<RunRoadTests.Server>
{
    /// <summary>
    /// One server serves all the tests of the class, as xUnit makes a new instance of the class for
    /// each test but only one fixture.
    /// </summary>
    private readonly GameServerFixture server;

    public WatchTests(RunRoadTests.Server server) => this.server = server.Game;

    [Fact]
    public void Watch_plays_the_same_chains_with_the_input_shown_and_ends_as_the_run_did()
    {
        using var rig = new RunRig(limitTime: 15f);

        // A server to reach, so that no "No connection" cover sits over the panel.
        server.Use();
        // The hook goes in before the game opens so that no chain is missed. The list is live: it
        // goes on growing as frames are drawn, through the played run and the watched one.
        var chains = Chains(rig.Host);
        rig.Open();
        var recorder = Component.FindObjectOfType<RunRecorder>()!;
        while (!recorder.Done)
        {
            // The bot plays only while the countdown runs. When it may not play, or finds no chain
            // and returns 0, one frame is run by hand; without that the loop would never move on.
            if (!GlobalValues.cdstart || GlobalValues.isPause || rig.Play.Bot.PlayChain(maxWait: 0.5f) == 0)
            {
                rig.Host.Frame();
            }
        }

        var run = RunSession.LastRun!;
        // A copy, because the live list is emptied and filled again by the watch.
        var played = chains.ToList();
        Assert.True(played.Count > 3, "the bot made too few chains to compare");
        rig.Host.RunFor(2f);
        rig.Host.Tap(MachineryRig.ScreenPoint(MachineryRig.Named("PanelCanvas/GameOverUI/Panel/Watch")));
        Assert.True(rig.Host.RunUntil(() => Component.FindObjectOfType<RunRecorder>() is { IsReplay: true }, 2f), "the run was not watched");

        chains.Clear();
        // The recorder is looked up again, since the one held so far belongs to the run that was
        // played.
        recorder = Component.FindObjectOfType<RunRecorder>()!;
        var badge = MachineryRig.Named("Canvas/ReplayBadge");
        var touch = MachineryRig.Named("TrailCanvas/Touch");
        var trail = touch.transform.parent!.gameObject.GetComponent<FingerTrail>()!;
        var markedPress = false;
        while (!recorder.Done)
        {
            rig.Host.Frame();
            if (!recorder.Done && Input.GetMouseButton(0) && GlobalValues.FruitSelect.Count > 0)
            {
                // The pointer is in screen pixels and the mark is placed in canvas units, so the
                // point is converted before the two are compared, with a little room for rounding.
                var at = trail.Canvas.ScreenToCanvasPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
                Assert.True(badge.activeInHierarchy && touch.activeInHierarchy);
                Assert.True(Vector2.Distance(at, ((RectTransform)touch.transform).anchoredPosition) < 0.01f);
                Assert.Contains(trail.Sparks, s => s.gameObject.activeSelf);
                // Without this flag the test would pass even if the loop never met a held press
                // and so checked nothing.
                markedPress = true;
            }
        }

        var watched = chains.ToList();
        Assert.Equal(played, watched);
        Assert.True(markedPress, "no press of the run was shown");
        Assert.Equal((run.Score, run.BoardHash), (recorder.ReplayScore, recorder.ReplayBoard));
        Assert.Equal(run.Score, GlobalValues.Score);
        rig.Host.Frame();
        Assert.True(rig.GameOver.GameOverUI.activeSelf);
        Assert.False(badge.activeInHierarchy || touch.activeInHierarchy);
        Assert.True(MachineryRig.Named("PanelCanvas/GameOverUI/Panel/Collect").activeSelf, "the watched run is still to collect");
        // Watching must leave the same record object waiting to be collected, not a copy or a new
        // run.
        Assert.Same(run, RunSession.Uncollected);
    }

    /// <summary>
    /// The cover is brought up by pointing the connection check at a closed port and taken away by
    /// pointing it at a listening one. The run recorded across that is then watched with the port
    /// closed again, and at the end verified without a board.
    /// </summary>
    [Fact]
    public void A_run_that_went_under_the_connection_overlay_replays_alike_and_a_watch_with_the_network_down_shows_only_its_cover()
    {
        RunRecord run;
        using (var rig = new RunRig(limitTime: 15f))
        {
            rig.Open();
            var recorder = Component.FindObjectOfType<RunRecorder>()!;
            Assert.True(rig.Host.RunUntil(() => GlobalValues.cdstart, 5f));
            rig.Play.Bot.PlayChain();

            // A connection check that finds nothing covers the board, and the run waits under it.
            using var closed = new ClosedPort();
            ServerSettings.SetProbe("127.0.0.1", closed.Port);
            GameObject.FindWithTag(Camera.MainCameraTag)!.AddComponent<InternetOverlay>().CheckInternet(() => { });
            Assert.True(rig.Host.RunPacedUntil(Modal.ScreenCovered, 8f), "the overlay never came");
            // The countdown must stand still for all thirty frames under the cover, or the run
            // would lose time the player could not use.
            var countdown = GlobalValues.Countdown;
            rig.Host.Frames(30);
            Assert.Equal(countdown, GlobalValues.Countdown);

            // Port 0 lets the system pick a free port, which is then read back from the endpoint.
            using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            ServerSettings.SetProbe("127.0.0.1", ((System.Net.IPEndPoint)listener.LocalEndpoint).Port);
            Assert.True(rig.Host.RunPacedUntil(() => !Modal.ScreenCovered(), 8f), "the overlay never went");
            while (!recorder.Done)
            {
                if (!GlobalValues.cdstart || GlobalValues.isPause || rig.Play.Bot.PlayChain(maxWait: 0.5f) == 0)
                {
                    rig.Host.Frame();
                }
            }

            run = recorder.Record!;
            // Each cover change becomes a pair of its frame and whether the cover came or went,
            // such as (120, true) and (300, false), the form in which the watch is noted below.
            var covers = run.Events.Where(e => e.Kind is RunEventKind.CoverShown or RunEventKind.CoverHidden)
                .Select(e => (e.Frame, e.Kind == RunEventKind.CoverShown)).ToList();
            Assert.Equal([RunEventKind.CoverShown, RunEventKind.CoverHidden], run.Events.Select(e => e.Kind));

            // Watched with the network down: the board is covered in the record's frames only, whatever
            // the host's own checks find, and the run ends alike; after it, the screen tells how it is.
            listener.Stop();
            rig.Host.RunFor(2f);
            rig.Host.Tap(MachineryRig.ScreenPoint(MachineryRig.Named("PanelCanvas/GameOverUI/Panel/Watch")));
            Assert.True(rig.Host.RunUntil(() => Component.FindObjectOfType<RunRecorder>() is { IsReplay: true }, 2f), "the run was not watched");
            recorder = Component.FindObjectOfType<RunRecorder>()!;
            var playback = (RunPlayback)rig.Host.Engine.FrameTap!;
            var watched = new List<(int, bool)>();
            var covered = false;
            while (!recorder.Done)
            {
                rig.Host.Frame();
                // Only changes are noted, and none once the run is done, when the host's own check
                // may cover the screen again.
                if (Modal.ScreenCovered() != covered && !recorder.Done)
                {
                    covered = !covered;
                    // Played counts the frames already run, so the index of the frame just run is
                    // one less: a cover seen when Played is 121 came in frame 120.
                    watched.Add((playback.Played - 1, covered));
                }
            }

            Assert.Equal(covers, watched);
            Assert.Equal((run.Score, run.BoardHash), (recorder.ReplayScore, recorder.ReplayBoard));
            Assert.True(rig.Host.RunPacedUntil(Modal.ScreenCovered, 8f), "after the watch, nothing said the network was down");
            Assert.True(rig.PanelShown);
            using var back = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            back.Start();
            ServerSettings.SetProbe("127.0.0.1", ((System.Net.IPEndPoint)back.LocalEndpoint).Port);
            Assert.True(rig.Host.RunPacedUntil(() => !Modal.ScreenCovered(), 8f), "the overlay stayed once the network was back");
        }

        // Verified once the board is gone: a verification has the process to itself.
        var replay = RunReplay.Verify(run);
        Assert.Equal((run.Score, RunReplay.Hex(run.BoardHash)), (replay.score, replay.board));
    }

    /// <summary>
    /// Recorded pace against window rate, in both directions: a run near 144 frames a second needs
    /// several frames in one window frame at 60 Hz, while one at 30 leaves most window frames at
    /// 144 Hz with none.
    /// </summary>
    public static TheoryData<FrameProfile, int> Paces() => new()
    {
        { FrameProfile.Jittery144, 60 },
        { FrameProfile.Steady30, 60 },
        { FrameProfile.Steady30, 144 },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void A_watched_run_keeps_the_pace_it_was_played_at_in_a_window_of_any_rate_and_the_back_key_speeds_it_up(FrameProfile recorded, int windowHz)
    {
        var run = BotRun.Play(1, 9, recorded);
        using var host = GameTestHost.Create();
        GlobalValues.Maps = DefaultLevels.Build();
        RunSession.Watch(run);
        host.Frame();
        // The pacer and the playback are one object, seen once as what hands out frames and once
        // as the count of those played.
        var pacer = (IFramePacer)host.Engine.FrameTap!;
        var playback = (RunPlayback)pacer;
        var longest = run.Frames.Max(f => f.Ticks) / (double)RunRecord.TicksPerSecond;

        // Two seconds of the window: each of its frames runs what the pacer gives it, none at times.
        WindowFrames(host, pacer, 2 * windowHz, windowHz);
        // A recorded frame is played whole or not at all, so the replay may lag by up to its
        // longest frame. At a steady 30 frames a second that is about 0.033 s, and two window
        // seconds must have played between roughly 1.967 and 2 recorded seconds.
        Assert.InRange(Played(run, playback.Played), 2 - longest, 2.0001);

        host.PressEscape();
        var before = Played(run, playback.Played);
        WindowFrames(host, pacer, windowHz, windowHz);
        // After the back key, one second of the window runs close to eight recorded seconds.
        Assert.InRange(Played(run, playback.Played) - before, 7.5, 8.0001);
    }

    [Fact]
    public void Runs_are_kept_in_the_data_folder_newest_twenty_only_and_read_back_whole()
    {
        using var host = GameTestHost.Create();
        var run = new RunRecord { Level = 3, Seed = 42, GameId = 9, Score = 1230 };
        run.Frames.Add(new RunFrame(167, 100, 200, RunInput.Pressed | RunInput.Held));
        var clock = (FakeClock)host.Services.Clock;
        var paths = new List<string>();
        for (var i = 0; i < 22; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            paths.Add(RunFiles.Save(run, run.Encode())!);
            // The write times are set a minute apart, so the file saved last is clearly the
            // newest, however quickly the loop runs or however coarse the file system's times are.
            File.SetLastWriteTimeUtc(paths[^1], new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
        }

        var kept = RunFiles.List().Select(f => f.FullName).ToList();
        // Twenty-two are saved and the list must hold the last ones, newest first: with twenty
        // kept, that is index 21 down to 2, and the first two are gone.
        Assert.Equal(Enumerable.Reverse(paths).Take(RunFiles.Kept), kept);
        Assert.Equal(Path.Join(Application.persistentDataPath, "runs"), Path.GetDirectoryName(kept[0]));
        var back = RunFiles.Read(kept[0], out var problem);
        Assert.True(back is not null, problem);
        Assert.Equal((3, 42, 9L, 1230, run.Frames[0]), (back.Level, back.Seed, back.GameId, back.Score, back.Frames[0]));
    }

    private static void WindowFrames(HeadlessHost host, IFramePacer pacer, int count, int windowHz)
    {
        for (var i = 0; i < count; i++)
        {
            // The pacer is asked once per window frame, with that frame's length, and its answer
            // is the number of host frames to run, which may be zero.
            for (var frames = pacer.FramesFor(1f / windowHz); frames > 0; frames--)
            {
                host.Frame();
            }
        }
    }

    // The recorded seconds of the first frames a replay has played.
    private static double Played(RunRecord run, int frames) => run.Frames.Take(frames).Sum(f => f.Ticks) / (double)RunRecord.TicksPerSecond;

    // Each chain's length as the board releases it, frame by frame, from now on.
    private static List<int> Chains(HeadlessHost host)
    {
        var chains = new List<int>();
        // The selection's size at the previous draw. When the selection falls to empty, this is
        // the length it had just before: sizes of 0, 1, 2, 3, 0 add a 3, and an empty selection
        // that stays empty adds nothing.
        var held = 0;
        host.OnDraw = () =>
        {
            var now = GlobalValues.FruitSelect.Count;
            if (held > 0 && now == 0)
            {
                chains.Add(held);
            }

            held = now;
        };
        return chains;
    }
}

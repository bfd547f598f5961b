using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// Makes the board's run a record, or plays one back. As the play screen comes in it seeds the
/// game's random source (with the server's seed for the game, when there is one) and notes the
/// clock; a live run is then recorded frame by frame until it settles after its end, saved in
/// "runs/" and kept for the collect. A board opened to watch a run (or to verify one) plays the
/// record instead, from the same clock, with the player's input shown as a finger trail.
/// Lives on the camera object beside <see cref="GameOver"/>.
/// </summary>
public class RunRecorder : Behaviour
{
    public const string TooLongLog = "The run is too long to be sent with its score.";

    // ---- settings ----
    public GameOver gameOver = null!;

    /// <summary>Shown while a watched run plays.</summary>
    public GameObject? ReplayBadge;

    public FingerTrail? Trail;

    private RunRecording? recording;
    private RunPlayback? playback;
    private bool verification;
    private int tutorialBefore = -1;

    /// <summary>This board plays a record back instead of the player's input.</summary>
    public bool IsReplay => playback is not null;

    public bool IsVerification => verification;

    /// <summary>The run has settled: its record is complete (or the replay has played all of it).</summary>
    public bool Done { get; private set; }

    /// <summary>The run's record: the live one as far as it has been recorded, or the one played back.</summary>
    public RunRecord? Record => recording?.Record ?? playback?.Record;

    /// <summary>A replay that has played to its end: the score and board it ended with.</summary>
    public int ReplayScore { get; private set; }

    public ulong ReplayBoard { get; private set; }

    protected override void Awake()
    {
        var engine = Zestora.Engine.Engine.Current;
        var replay = RunSession.TakeReplay(out verification);
        if (replay is null)
        {
            StartRecording(engine);
        }
        else
        {
            StartPlayback(engine, replay);
        }
    }

    protected override void OnDestroy()
    {
        recording?.Stop();
        playback?.Stop();
        if (tutorialBefore >= 0 && DataManager.Instance is { } tutorial && !verification)
        {
            tutorial.Restore(tutorialBefore);
        }
    }

    // ---- called by the frame taps ----

    internal void FirstFrame()
    {
        if (recording is { } live)
        {
            live.Record.Tutorial = DataManager.Instance?.CheckTutorial == 0;
            if (live.Record.GameId != 0)
            {
                gameOver.GetComponent<Account>()?.RunGameLevelRequest(live.Record.GameId, live.Record.Level);
            }

            return;
        }

        // The board is filled in this frame's first steps, from the counter as the run found it.
        if (DataManager.Instance is { } counter && playback is { } replay)
        {
            tutorialBefore = counter.CheckTutorial;
            counter.Override(replay.Record.Tutorial ? 0 : Math.Max(1, tutorialBefore));
        }
    }

    internal bool SettledNow() => RunBoard.Settled(gameOver);

    /// <summary>
    /// Whether the play-time gate holds the countdown in this frame. The gate goes by the wall clock,
    /// which no replay sees as the run did: a live run records each frame its gate held, and a replay
    /// holds the frames its record says, whatever its own gate says now.
    /// </summary>
    internal bool GateHolds(TrackingTimePlay? gate)
    {
        if (playback is { } replay && !Done)
        {
            return gate is not null && replay.GateHolds(gate.Interval);
        }

        var open = gate is not null && gate.CanRewardNow();
        if (open)
        {
            recording?.GateHeld();
        }

        return open;
    }

    /// <summary>The screen's connection overlay covers the board.</summary>
    internal bool CoverShown => Overlay is { activeSelf: true };

    /// <summary>A replay's overlay, as the run saw it: it holds the countdown, takes presses, and shows.</summary>
    internal void ShowCover(bool shown)
    {
        if (Overlay is not { } overlay)
        {
            return;
        }

        if (overlay.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = 1f;
        }

        overlay.SetActive(shown);
    }

    /// <summary>The run outgrew what a record may hold: it goes on unrecorded, and its score is collected without one.</summary>
    internal void Overflowed()
    {
        Done = true;
        GameLog.Write(TooLongLog);
    }

    internal void Finish(RunRecord record)
    {
        Done = true;
        if (recording is not null)
        {
            record.Score = GlobalValues.Score;
            record.BoardHash = RunBoard.Hash();
            var bytes = record.Encode();
            RunFiles.Save(record, bytes);
            if (bytes.Length > RunRecord.MaxBytes)
            {
                GameLog.Write(TooLongLog);
                return;
            }

            RunSession.Finished(record, live: true);
            return;
        }

        ReplayScore = GlobalValues.Score;
        ReplayBoard = RunBoard.Hash();
        ReplayBadge?.SetActive(false);
        Trail?.Stop();
        if (!verification)
        {
            RunSession.Finished(record, live: false);

            // The record's cover goes with it; the account, starting now, shows the connection as it is.
            ShowCover(false);
            gameOver.GetComponent<Account>()!.enabled = true;
        }
    }

    // ---- helpers ----

    private GameObject? Overlay => gameOver.GetComponent<Modal>()?.InternetOverlay;

    private void StartRecording(Zestora.Engine.Engine engine)
    {
        RunSession.BeginRun();
        var seed = RunSession.GameSeed ?? GameRandom.Range(int.MinValue, int.MaxValue);
        GameRandom.Seed(seed);
        var record = new RunRecord
        {
            Level = GlobalValues.level,
            Seed = seed,
            GameId = RunSession.GameSeed is null ? 0 : RunSession.GameId,
            Start = ToRun(engine.CaptureClock()),
            DisplayWidth = engine.DisplayWidth,
            DisplayHeight = engine.DisplayHeight,
            DisplayDpi = engine.DisplayDpi,
        };
        recording = new RunRecording(this, engine, record);
        engine.FrameTap = recording;
        ReplayBadge?.SetActive(false);
        Trail?.Stop();
    }

    private void StartPlayback(Zestora.Engine.Engine engine, RunRecord record)
    {
        GameRandom.Seed(record.Seed);

        // A verification has put the run's whole clock back before the board came in; a replay
        // inside a running game keeps the game's clocks going and takes only where the fixed steps fall.
        engine.RestoreFixedPhase(Clock(record.Start));
        engine.ApplyDisplaySize(record.DisplayWidth, record.DisplayHeight, record.DisplayDpi);
        playback = new RunPlayback(this, engine, record);
        engine.FrameTap = playback;
        ReplayBadge?.SetActive(!verification);
        if (verification)
        {
            Trail?.Stop();
        }

        // Nothing of the account reaches a replay: no calls, no dialogs, no connection cover but the
        // record's, which the host's own checks would hold the countdown under or lay over the
        // buttons the run pressed. A watch gives the account back as it ends.
        gameOver.GetComponent<Account>()!.enabled = false;
    }

    private static RunClock ToRun(in ClockState c) =>
        new(c.Time, c.UnscaledTime, c.Realtime, c.FixedTime, c.FixedAccumulator, c.SmoothDeltaTime, c.TimeScale, c.FrameCount);

    internal static ClockState Clock(in RunClock c) =>
        new(c.Time, c.UnscaledTime, c.Realtime, c.FixedTime, c.FixedAccumulator, c.SmoothDeltaTime, c.TimeScale, c.FrameCount);
}

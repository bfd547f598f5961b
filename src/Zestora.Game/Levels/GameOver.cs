using System.Collections;
using System.Globalization;
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The run's timeline on the board screen: the chosen background, "Get Ready!" and "Go!", the
/// countdown drawn as a shrinking time bar with a flame and a sparkler at its end, and, once the
/// countdown falls below zero, the game-over panel with the score, a star per 1000 points and its
/// three ways on. Reaching the target does not end a run; a run that ended at or above it also
/// opens the level result (<see cref="LevelResultOpener"/>).
/// Lives on the "Main Camera" object beside the screen's <see cref="Account"/> and <see cref="GlobalEvents"/>.
/// </summary>
public class GameOver : Behaviour
{
    public const string BackgroundKey = "BGList";
    public const string ReadyText = "Get Ready!";
    public const string GoText = "Go!";

    private const float GameStartSoundDelay = 0.4f;
    private const float GoTextSeconds = 1f;
    private const float WarningSeconds = 5f;
    private const int SparklerSteps = 3;
    private const int PointsPerStar = 1000;
    private const float FirstStarDelay = 1.5f;
    private const float StarInterval = 0.3f;
    private const float StarIntervalGrowth = 1.2f;
    private const float WinSoundDelay = 0.4f;
    private const float HomeDelay = 1f;

    // ---- settings ----
    public List<GameObject?> BGList = new();

    /// <summary>Played in list order; its length caps the stars shown.</summary>
    public List<AnimationPlayer?> StarAnimationList = [null, null, null, null, null];

    public GameObject TimeBar = null!;
    public GameObject timebarend = null!;
    public GameObject TimeBarFlame = null!;
    public GameObject TimeBarLine = null!;
    public GameObject Sparkler = null!;
    public GameObject GameOverUI = null!;
    public Label GameOVerScoreTex = null!;
    public Label Go_Loading = null!;
    public UIFader LoadingOverlay = null!;

    /// <summary>The level result, for a run that ended with the target reached; none on a board without one.</summary>
    public LevelResultOpener? LevelResult;

    /// <summary>The board's run recorder: the run's record, or the record a watched board plays back.</summary>
    public RunRecorder? Recorder;

    /// <summary>The panel's collect button, hidden under a watched run that is not the one waiting to be collected.</summary>
    public GameObject? CollectButton;

    private static int countGoText;

    private bool gameover;
    private float cdtime;
    private float delaytime = 2.7f;
    private float dist;
    private float distFlame;
    private bool isTimeExpireSoundPlayed;
    private int framesCounter;
    private int RandomMusicbg;
    private GameObject? CameraObject;
    private Modal? modal;
    private TrackingTimePlay? playTimeGate;
    private bool heldByCover;

    /// <summary>The countdown has run out.</summary>
    public bool IsOver => gameover;

    protected override void Start()
    {
        CameraObject = GameObject.FindWithTag(Camera.MainCameraTag);
        modal = CameraObject?.GetComponent<Modal>();
        RandomMusicbg = GameRandom.Range(1, 3);
        GameOVerScoreTex.text = "";
        cdtime = GlobalValues.LimitTime;
        GameOverUI.SetActive(false);
        gameover = false;
        dist = TimeBar.transform.localPosition.X - timebarend.transform.localPosition.X;
        distFlame = 2f * TimeBarFlame.transform.localPosition.X;
        ShowBackground();

        StartRoutine(startDelay());
        Go_Loading.text = ReadyText;
        Invoke(StartGameTexAnimation, delaytime);
        Invoke(PlayGameStart, GameStartSoundDelay);
    }

    protected override void Update()
    {
        HoldUnderCover();

        // Under the connection overlay the clock stands still, as under the pause panel; the run goes on when it goes.
        if (!gameover && !GlobalValues.isPause && GlobalValues.cdstart && !RewardDue() && modal is not { ConnectionCoverShown: true })
        {
            timeCountdown();
        }
    }

    // A board left under the overlay leaves the next screen its own speed.
    protected override void OnDestroy()
    {
        if (heldByCover)
        {
            Time.timeScale = 1f;
        }
    }

    // Runs after the run's end too: the sparkler is hidden then, but keeps its rhythm.
    protected override void FixedUpdate()
    {
        if (++framesCounter < SparklerSteps)
        {
            return;
        }

        framesCounter = 0;
        var sparkler = Sparkler.transform;
        sparkler.localRotation += GameRandom.Range(0f, 360f);
        var s = GameRandom.Range(0.6f, 0.8f);
        sparkler.localScale = new Vector3(s, s, 0f);
    }

    // ---- the panel's buttons ----

    public void GameOverUI_Restart() => Screens.Load(ScreenNames.Play);

    public void GameOverUI_HomeBtn()
    {
        LoadingOverlay.FadeIn();
        PauseMusicIfPlaying();
        StartRoutine(LoadHomeScene(HomeDelay));
    }

    /// <summary>
    /// Collects the score, with the run that earned it, once the board has settled; the reward flow
    /// then brings the player home, whether the collect succeeded or not.
    /// </summary>
    public void GameOverUI_CollectBtn()
    {
        PauseMusicIfPlaying();
        LoadingOverlay.FadeIn();
        StartRoutine(WhenSettled(() => CameraObject!.GetComponent<Account>()!.CollectScoreRequest(GlobalValues.Score, ShowRewardAd)));
    }

    /// <summary>Plays the run that just ended back on a new board.</summary>
    public void GameOverUI_WatchBtn() => StartRoutine(WhenSettled(() =>
    {
        if (Recorder?.Record is { } run && Recorder.Done && ReferenceEquals(RunSession.LastRun, run))
        {
            RunSession.Watch(run);
        }
    }));

    /// <summary>The "collectScore" reward flow's follow-up: home after a second of real time.</summary>
    public void StartLoadHomeScene() => StartRoutine(LoadHomeScene(HomeDelay));

    // ---- the start sequence (one-shot timers) ----

    public void StartGameTexAnimation()
    {
        countGoText++;
        Go_Loading.text = GoText;
        if (countGoText == 2)
        {
            SoundController.Sound?.GO1();
            countGoText = 0;
        }
        else
        {
            SoundController.Sound?.GO();
        }

        Sparkler.SetActive(true);
        if (MusicController.Music is { } music)
        {
            music.audiosource.Play();
            if (RandomMusicbg == 1)
            {
                music.BG_Main1();
            }
            else if (RandomMusicbg == 2)
            {
                music.BG_Main2();
            }
        }

        Invoke(HideGameTextAnimation, GoTextSeconds);
    }

    public void HideGameTextAnimation() => Go_Loading.text = "";

    internal static void Reset() => countGoText = 0;

    // ---- the run ----

    private void PlayGameStart() => SoundController.Sound?.PlayGameStart();

    private IEnumerator startDelay()
    {
        yield return Wait.Seconds(delaytime);
        GlobalValues.cdstart = true;
        DataManager.Instance?.AddCheckTutorial(1);
    }

    private void timeCountdown()
    {
        var dt = Time.deltaTime;
        if (!gameover)
        {
            // A run of no length (no level loaded) has no bar to pace; it ends on its first counted frame.
            if (cdtime > 0f)
            {
                var share = dt / cdtime;
                var bar = TimeBar.transform;
                var scale = bar.localScale;
                bar.localScale = scale with { X = scale.X - share };
                var at = bar.localPosition;
                bar.localPosition = at with { X = at.X - dist * share };
                var flame = TimeBarFlame.transform;
                var flameAt = flame.localPosition;
                flame.localPosition = flameAt with { X = flameAt.X - distFlame * share };
            }

            GlobalValues.Countdown -= dt;
            if (!isTimeExpireSoundPlayed && GlobalValues.Countdown <= WarningSeconds)
            {
                SoundController.Sound?.PlayTimeExpire();
                isTimeExpireSoundPlayed = true;
            }
        }

        if (GlobalValues.Countdown < 0f)
        {
            EndRun();
        }
    }

    private void EndRun()
    {
        TimeBarLine.SetActive(false);
        Sparkler.SetActive(false);
        GlobalValues.isPause = true;

        var stars = Math.Min(GlobalValues.Score / PointsPerStar, StarAnimationList.Count);
        if (stars >= 1)
        {
            StartRoutine(animateWinStars(stars, FirstStarDelay, StarInterval));
        }

        GameOverUI.SetActive(true);
        StartRoutine(playGameOverSounds());
        GameOVerScoreTex.text = GlobalValues.Score.ToString(CultureInfo.InvariantCulture);
        gameover = true;

        // A watched run records nothing of the player's progress.
        var watched = Recorder is { IsReplay: true };
        if (watched && CollectButton is not null)
        {
            CollectButton.SetActive(RunSession.Uncollected is { } waiting && waiting.Score == Recorder!.Record!.Score
                && waiting.Seed == Recorder.Record.Seed && waiting.GameId == Recorder.Record.GameId);
        }

        if (LevelResult is not null && !watched && GlobalValues.Score >= GlobalValues.TargetScore)
        {
            LevelResult.Open(LastStarTime(stars));
        }
    }

    private IEnumerator animateWinStars(int starsNumber, float initialTimeout, float intervalTimeout)
    {
        yield return Wait.RealSeconds(initialTimeout);
        for (var k = 0; k < starsNumber; k++)
        {
            StarAnimationList[k]?.Play();
            SoundController.Sound?.PlayWinStar(k + 1);
            if (k + 1 < starsNumber)
            {
                yield return Wait.RealSeconds(intervalTimeout);
                intervalTimeout *= StarIntervalGrowth;
            }
        }
    }

    private static IEnumerator playGameOverSounds()
    {
        SoundController.Sound?.PlayBombGameOver();
        yield return Wait.RealSeconds(WinSoundDelay);
        SoundController.Sound?.win();
    }

    private static IEnumerator LoadHomeScene(float timeout)
    {
        yield return Wait.RealSeconds(timeout);
        Screens.Load(ScreenNames.Welcome);
    }

    // A few frames after the end at most: the last fruits to go add their score.
    private IEnumerator WhenSettled(Action then)
    {
        yield return Wait.Until(() => Recorder is null || Recorder.Done);
        then();
    }

    private void ShowRewardAd() => CameraObject!.GetComponent<GlobalEvents>()!.ShowRewardAd(Config.AD_COLLECT_SCORE_PLACEMENT);

    // ---- helpers ----

    private void ShowBackground()
    {
        for (var i = 0; i < BGList.Count; i++)
        {
            BGList[i]?.SetActive(false);
        }

        // Only the carousel writes the key; anything it could not have written shows the first world.
        var chosen = PlayerPrefs.GetInt(BackgroundKey, 0);
        if (chosen < 0 || chosen >= BGList.Count)
        {
            chosen = 0;
        }

        if (BGList.Count > 0)
        {
            BGList[chosen]?.SetActive(true);
        }
    }

    // While the countdown runs, no game time passes under the connection overlay, as under the
    // pause panel: nothing falls, settles or counts down there, so an overlay, which a record may
    // say covered the board for any time, buys a run no time. Uncovered, the board goes on as the
    // pause panel has it. The start sequence, which the countdown waits for anyway, goes on under it.
    private void HoldUnderCover()
    {
        var covered = GlobalValues.cdstart && !gameover && modal is { ConnectionCoverShown: true };
        if (covered)
        {
            Time.timeScale = 0f;
        }
        else if (heldByCover)
        {
            Time.timeScale = GlobalValues.isPause ? 0f : 1f;
        }

        heldByCover = covered;
    }

    // A board without a play-time gate never holds its countdown for an advertisement. The gate goes
    // by the wall clock, so the run's recorder keeps its answers, and a replay holds the same frames.
    private bool RewardDue()
    {
        // Asked every frame: the gate found last stands while it is there, as a search would find it.
        if (playTimeGate is not { IsAlive: true } known || !known.gameObject.activeInHierarchy)
        {
            playTimeGate = FindObjectOfType<TrackingTimePlay>();
        }

        var gate = playTimeGate;
        return Recorder is { } recorder ? recorder.GateHolds(gate) : gate is not null && gate.CanRewardNow();
    }

    private static void PauseMusicIfPlaying()
    {
        if (MusicController.Music is { } music && music.audiosource.isPlaying)
        {
            music.PauseMusic();
        }
    }

    // When the last of n stars starts after the run's end, in real seconds: the first delay, then a geometric series of intervals.
    private static float LastStarTime(int n) =>
        n < 1 ? 0f : FirstStarDelay + StarInterval * (MathF.Pow(StarIntervalGrowth, n - 1) - 1f) / (StarIntervalGrowth - 1f);
}

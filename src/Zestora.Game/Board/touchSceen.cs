using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Turns the pointer's drag into a chain: a press starts it, fruits of the chain's kind next to
/// the cursor join it with a link line, stepping back onto the fruit before the last takes the
/// last one off, and a frame without a drag releases it with its bonus and praise. Also shows the
/// pause button after the start sequence, runs the first game's tutorial hint, and opens the
/// pause panel on the back key.
/// </summary>
public class touchSceen : Behaviour
{
    private const float PauseButtonDelay = 2.7f;
    private const float TutorialDelay = 0.5f;
    private const float SecondHintDelay = 1.5f;
    private const float LineZ = 0.005f;

    // A pointer that crosses several cells between two frames is followed along its path in
    // steps of this many world units (a fifth of a fruit's width), so no cell is skipped.
    private const float PathStep = 0.25f;
    private const string FruitName = "fruit";

    /// <summary>The tutorial step is running: the chain follows the tutorial's rules.</summary>
    public static bool checkTut;

    public GameObject BGTutorial = null!;
    public GameObject BGTutorial1 = null!;

    /// <summary>Praise for a chain of 5 to 9, and of 10 or more; each hides itself once played.</summary>
    public GameObject GreatEffect = null!;
    public GameObject AwesomeEffect = null!;

    /// <summary>The link-line template; at rotation 0 it lies along y.</summary>
    public GameObject lines = null!;

    /// <summary>Bonus pop-ups: entry 0 for a chain of 5 to 9, entry 1 for longer.</summary>
    public GameObject?[] bonusScoreEffect = new GameObject?[2];

    public GameObject pausedButton = null!;

    /// <summary>The pause panel, carrying its <see cref="PauseSripts"/>.</summary>
    public GameObject PauseUI = null!;

    private bool isHold;
    private bool start;
    private Fruit? ObjStart;
    private int typeF;
    private Vector3 lastPointer;

    // The start sequence raises the tutorial counter at the very moment the hint is due (its
    // wait ends before any timer of that frame runs), so the hint goes by the counter as the
    // run found it: nothing else changes it in between.
    private bool tutorialAtStart;
    private Modal? modal;

    protected override void Start()
    {
        checkTut = false;
        tutorialAtStart = DataManager.Instance!.CheckTutorial == 0;
        modal = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Modal>();
        BGTutorial.SetActive(false);
        pausedButton.SetActive(false);
        Invoke(SetPauseBtnTrue, PauseButtonDelay);
    }

    protected override void Update()
    {
        // Under the connection overlay the board takes no new drag and the back key opens no pause panel,
        // which would open behind an overlay that hides it.
        var covered = modal is { ConnectionCoverShown: true };
        if (!GlobalValues.isPause)
        {
            // While a jammed board's fruits fly to their new cells, a press starts nothing.
            if (Input.GetMouseButtonDown(0) && GlobalValues.cdstart && !BoardShuffle.isShuffling && !covered)
            {
                ObjStart = null;
                typeF = -1;
                isHold = true;
                start = false;
                lastPointer = Input.mousePosition;
            }

            if (Input.GetMouseButtonUp(0) && GlobalValues.cdstart)
            {
                isHold = false;
            }

            if (isHold)
            {
                FollowPointer(Input.mousePosition);
            }
            else
            {
                Release();
            }
        }

        if (Input.GetKeyDown(KeyCode.Escape) && !GlobalValues.isPause && !GlobalValues.isWinUI && !covered)
        {
            OpenPause();
        }
    }

    public void SetPauseBtnTrue()
    {
        pausedButton.SetActive(true);
        if (tutorialAtStart)
        {
            Invoke(SetPauseBtnTrue1, TutorialDelay);
        }
    }

    public void SetPauseBtnTrue1()
    {
        pausedButton.SetActive(false);
        BGTutorial.SetActive(true);
        checkTut = true;
        Invoke(SetPauseBtnTrue2, SecondHintDelay);
    }

    public void SetPauseBtnTrue2() => BGTutorial1.SetActive(true);

    /// <summary>One step of the drag at a pointer position in screen pixels.</summary>
    public void checkTouch(Vector3 screenPosition)
    {
        var world = Camera.main!.ScreenToWorldPoint(screenPosition);
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit is null || !hit.gameObject.name.Contains(FruitName, StringComparison.Ordinal)
            || hit.GetComponent<Fruit>() is not { } fruit)
        {
            return;
        }

        var chain = GlobalValues.FruitSelect;
        if (!start)
        {
            typeF = checkTut ? 0 : fruit.type;
            chain.Add(fruit);
            chain[0].isSelected = true;
            ObjStart = fruit;
            start = true;
            SoundController.Sound?.Select();
            return;
        }

        if (ReferenceEquals(fruit, ObjStart))
        {
            return;
        }

        // Another kind beside the cursor is passed over; anything not beside it ends the drag.
        var besideCursor = distanceCheck(ObjStart, fruit);
        if (fruit.type != typeF || !besideCursor)
        {
            if (!besideCursor)
            {
                isHold = false;
            }

            return;
        }

        SoundController.Sound?.Select();
        if (checkTut && chain.Count == 1)
        {
            checkTut = false;
            pausedButton.SetActive(true);
            BGTutorial.SetActive(false);
        }

        if (!GlobalValues.CheckFruitSelect(fruit))
        {
            if (chain.Count >= 2 && ReferenceEquals(fruit, chain[^2]))
            {
                var lastLine = GlobalValues.Lines[^1];
                Destroy(lastLine);
                GlobalValues.Lines.RemoveAt(GlobalValues.Lines.Count - 1);
                chain[^1].isSelected = false;
                chain.RemoveAt(chain.Count - 1);
            }

            ObjStart = fruit;
            return;
        }

        if (!ReferenceEquals(ObjStart, chain[^1]))
        {
            ObjStart = chain[^1];
        }

        if (!distanceCheck(ObjStart, fruit))
        {
            isHold = false;
            ObjStart = fruit;
            return;
        }

        LineSpawn(ObjStart!, fruit);
        fruit.isSelected = true;
        chain.Add(fruit);
        ObjStart = fruit;
    }

    /// <summary>Grid neighbours, diagonals included; a fruit that no longer exists has none.</summary>
    public bool distanceCheck(Fruit? a, Fruit b) =>
        a is { IsAlive: true }
        && MathF.Abs(a.positionMap.X - b.positionMap.X) <= 1f
        && MathF.Abs(a.positionMap.Y - b.positionMap.Y) <= 1f;

    /// <summary>A link line halfway between the two fruits, turned to join them.</summary>
    public void LineSpawn(Fruit a, Fruit b)
    {
        var mid = (a.transform.position + b.transform.position) * 0.5f;
        var line = Instantiate(lines, new Vector3(mid.X, mid.Y, LineZ), rotationz(a, b));
        GlobalValues.Lines.Add(line);
    }

    /// <summary>The link line's angle in degrees, from the two grid positions.</summary>
    public float rotationz(Fruit a, Fruit b)
    {
        var (ca, ra) = (a.positionMap.X, a.positionMap.Y);
        var (cb, rb) = (b.positionMap.X, b.positionMap.Y);
        if (ca == cb)
        {
            return 0f;
        }

        if (ra == rb)
        {
            return 90f;
        }

        return (ca - cb) * (ra - rb) >= 0f ? -45f : 45f;
    }

    internal static void Reset() => checkTut = false;

    // Each cell the pointer passed over since the last frame, in order, until the drag ends.
    private void FollowPointer(Vector3 to)
    {
        var from = lastPointer;
        lastPointer = to;
        var camera = Camera.main!;
        var distance = Vector3.Distance(camera.ScreenToWorldPoint(from), camera.ScreenToWorldPoint(to));
        var steps = Math.Max(1, (int)MathF.Ceiling(distance / PathStep));
        for (var i = 1; i <= steps && isHold; i++)
        {
            checkTouch(Vector3.Lerp(from, to, (float)i / steps));
        }
    }

    // Every frame without a drag; with no chain none of it changes anything.
    private void Release()
    {
        var length = GlobalValues.FruitSelect.Count;
        GlobalValues.DestroyLines();
        Scores.ScoreBonusSpawn(bonusScoreEffect, length);
        if (length >= 10)
        {
            AwesomeEffect.SetActive(true);
            SoundController.Sound?.Awesome();
        }
        else if (length >= 5)
        {
            GreatEffect.SetActive(true);
            SoundController.Sound?.Great();
        }

        GlobalValues.DestroyFruit();
    }

    private void OpenPause()
    {
        PauseUI.SetActive(true);
        PauseUI.GetComponent<PauseSripts>()!.Pause_PauseBtnClick();
    }
}

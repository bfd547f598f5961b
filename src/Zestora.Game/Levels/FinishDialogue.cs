using System.Collections;
using System.Globalization;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The result dialog: the run's score, its opening animation with the win sound, and one, two or
/// three stars by how far the score went past the level's target. Its animators share one
/// parameter, "Running": a trigger to open, a flag cleared to let them go.
/// </summary>
public class FinishDialogue : Behaviour
{
    public const string Running = "Running";
    public const string FirstStarName = "FirstStarFading";
    public const string SecondStarName = "SecondStarFading";
    public const string ThirdStarName = "ThirdStarFading";

    private const float StarDelay = 0.7f;

    public enum StarsNumber
    {
        ONE = 0,
        TWO = 1,
        THREE = 2,
    }

    // ---- settings ----
    public Label? TargetText;
    public Label? ScoreText;
    public Label? LevelText;

    /// <summary>The grade of the last <see cref="FadeStars"/>.</summary>
    public StarsNumber starsNumber;

    public Animator? finishDialogueAnimator;
    public Animator? firstStarFading1;
    public Animator? secondStarFading1;
    public Animator? thirdStarFading1;

    protected override void Awake()
    {
        finishDialogueAnimator ??= GetComponent<Animator>();
        firstStarFading1 ??= Named(FirstStarName);
        secondStarFading1 ??= Named(SecondStarName);
        thirdStarFading1 ??= Named(ThirdStarName);
    }

    protected override void Start()
    {
        GlobalValues.isWinUI = false;
        finishDialogueAnimator ??= GetComponent<Animator>();
        SetText(TargetText, "");
        SetText(ScoreText, "");
        SetText(LevelText, "");
    }

    public void ShowFinish()
    {
        if (DataManager.Instance is { CheckTutorial: 0 } tutorial)
        {
            tutorial.AddCheckTutorial(1);
        }

        GlobalValues.isWinUI = true;
        SetText(ScoreText, GlobalValues.Score.ToString(CultureInfo.InvariantCulture));
        if (finishDialogueAnimator is not null)
        {
            finishDialogueAnimator.SetTrigger(Running);
            SoundController.Sound?.win();
        }
    }

    public void HideFinish()
    {
        StopAllRoutines();
        finishDialogueAnimator?.SetBool(Running, false);
        firstStarFading1?.SetBool(Running, false);
        secondStarFading1?.SetBool(Running, false);
        thirdStarFading1?.SetBool(Running, false);
    }

    /// <summary>Reveals the grade's stars one by one, in game time.</summary>
    public IEnumerator FadeStars()
    {
        starsNumber = StarRatingUser.GetAwesomeDialogStarsRating(GlobalValues.Score);
        Reveal(firstStarFading1);
        if (starsNumber >= StarsNumber.TWO)
        {
            yield return Wait.Seconds(StarDelay);
            Reveal(secondStarFading1);
        }

        if (starsNumber == StarsNumber.THREE)
        {
            yield return Wait.Seconds(StarDelay);
            Reveal(thirdStarFading1);
        }

        yield return Wait.NextFrame;
    }

    private static void Reveal(Animator? star)
    {
        SoundController.Sound?.Rank();
        star?.SetTrigger(Running);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

    private static Animator? Named(string name) => GameObject.Find(name)?.GetComponent<Animator>();
}

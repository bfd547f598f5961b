using System.Collections;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// How a run that reached its target gets its level result. At the run's end the grade that the
/// result dialog will show becomes the level's stars and the result panel opens; the panel records
/// the level as it opens (<see cref="WinUI.RecordOnOpen"/>), so every way off the board keeps the
/// record. The dialog follows once the game-over panel's stars have had their moment.
/// Sits on the result panel's object, beside its <see cref="WinUI"/>.
/// </summary>
public class LevelResultOpener : Behaviour
{
    // ---- settings ----
    public FinishDialogue Dialog = null!;

    /// <summary>Real seconds between the game-over panel's last star (or the run's end) and the dialog.</summary>
    public float DialogDelay = 1.2f;

    /// <summary>Opens the panel now and the dialog <see cref="DialogDelay"/> after <paramref name="starsDoneAfter"/> real seconds.</summary>
    public void Open(float starsDoneAfter)
    {
        GlobalValues.Stars = (int)StarRatingUser.GetAwesomeDialogStarsRating(GlobalValues.Score) + 1;
        gameObject.SetActive(true);
        StartRoutine(ShowDialog(starsDoneAfter + DialogDelay));
    }

    private IEnumerator ShowDialog(float delay)
    {
        yield return Wait.RealSeconds(delay);
        Dialog.gameObject.SetActive(true);
        yield return Wait.NextFrame; // its Start clears the texts that ShowFinish fills
        Dialog.ShowFinish();
        Dialog.StartRoutine(Dialog.FadeStars());
    }
}

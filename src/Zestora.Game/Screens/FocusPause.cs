using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// A desktop player who switches to another window expects the run to wait: losing focus during
/// a running countdown opens the pause panel, as its button would.
/// </summary>
public class FocusPause : Behaviour
{
    public GameObject PauseUI = null!;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Under the connection overlay the countdown already stands still, and a pause would stop the check it waits for.
        if (hasFocus || !GlobalValues.cdstart || GlobalValues.isPause || GlobalValues.isWinUI || PauseUI.activeSelf || Modal.ScreenCovered())
        {
            return;
        }

        PauseUI.SetActive(true);
        PauseUI.GetComponent<PauseSripts>()!.Pause_PauseBtnClick();
    }
}

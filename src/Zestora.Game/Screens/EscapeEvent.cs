using System.Collections;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The back key: either loads a screen, or opens and closes the exit popup in turn.</summary>
public class EscapeEvent : Behaviour
{
    /// <summary>The screen the back key loads; empty for none.</summary>
    public string sceneName = "";

    /// <summary>1 while an exit popup opened by the back key is shown, else 0.</summary>
    public static int countEscape;

    /// <summary>True: the back key toggles the exit popup; false: it loads <see cref="sceneName"/>.</summary>
    public bool leaveTheApplication;

    private AsyncLoad? async;

    protected override void Start() => countEscape = 0;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !SettingsPanel.HoldsBackKey)
        {
            OnClick();
        }
    }

    public void OnClick()
    {
        if (!leaveTheApplication)
        {
            SoundController.Sound?.ButtonSound();
            if (!string.IsNullOrEmpty(sceneName))
            {
                StartRoutine(LoadSceneAsync());
            }
        }
        else if (countEscape != 0 || PopupOpener.openPopupBoolStatic)
        {
            SoundController.Sound?.ButtonSound();
            FindObjectOfType<Popup>()?.Close();
            countEscape = 0;
        }
        else
        {
            SoundController.Sound?.ButtonSound();
            FindObjectOfType<PopupOpener>()?.OpenPopup();
            countEscape = 1;
        }
    }

    internal static void Reset() => countEscape = 0;

    // A screen left from a paused state would otherwise arrive still paused. The load switches
    // screens at the end of this very frame, ending this routine with its screen, so the speed is
    // put back before each wait rather than after it.
    private IEnumerator LoadSceneAsync()
    {
        async = Screens.LoadAsync(sceneName);
        async.allowSceneActivation = true;
        while (!async.isDone)
        {
            Time.timeScale = 1f;
            yield return Wait.NextFrame;
        }
    }
}

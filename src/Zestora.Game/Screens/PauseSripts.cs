using System.Collections;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The pause panel's actions: pause the run, resume it, leave for home, or restart the level.</summary>
public class PauseSripts : Behaviour
{
    private const float HomeDelay = 1f;

    public UIFader LoadingOverlay = null!;

    // Once the music was found playing at a pause, this panel fades it from then on instead of stopping it.
    public bool isMusicWasPlaying;

    public void Pause_PauseBtnClick()
    {
        GlobalValues.cdstart = false;
        GlobalValues.isPause = true;
        Time.timeScale = 0f;
        if (MusicController.Music is not { } music)
        {
            return;
        }

        if (music.audiosource.isPlaying)
        {
            isMusicWasPlaying = true;
        }

        if (isMusicWasPlaying)
        {
            music.PauseMusic();
        }
        else
        {
            music.audiosource.Stop();
        }
    }

    public void Pause_ResumeBtn()
    {
        GlobalValues.cdstart = true;
        GlobalValues.isPause = false;
        Time.timeScale = 1f;
        if (MusicController.Music is { } music)
        {
            if (isMusicWasPlaying)
            {
                music.UnPauseMusic();
            }
            else
            {
                music.audiosource.Play();
            }
        }

        gameObject.SetActive(false);
    }

    /// <summary>The time scale stays 0: the home screen puts it back.</summary>
    public void Pause_HomeBtn()
    {
        LoadingOverlay.FadeIn();
        StartRoutine(LoadHomeLater());
    }

    public void Pause_RestartBtn()
    {
        SoundController.Sound?.ButtonSound();
        Screens.Load(ScreenNames.Play);
        Time.timeScale = 1f;
        MusicController.Music?.audiosource.Play();
    }

    public void Pause_MoreGameBtn()
    {
    }

    private static IEnumerator LoadHomeLater()
    {
        yield return Wait.RealSeconds(HomeDelay);
        Screens.Load(ScreenNames.Welcome);
    }
}

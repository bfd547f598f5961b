namespace Zestora.Game;

/// <summary>
/// Puts every piece of process-wide game state back to how a fresh process starts. The headless
/// host calls this before each scenario; each class that keeps static state adds its line here.
/// </summary>
public static class ProcessState
{
    public static void Reset()
    {
        GlobalValues.Reset();
        SoundController.Reset();
        DataManager.Reset();
        fruitSpawn.Reset();
        touchSceen.Reset();
        MusicController.Reset();
        ButtonActionController.Reset();
        EscapeEvent.Reset();
        PopupOpener.Reset();
        TraverseScreenScript.Reset();
        SingletonResets.Reset();
        Data.Reset();
        WorldTouch.Reset();
        ServerSettings.Reset();
        CredentialStore.Reset();
        CollectOutbox.Reset();
        PlayerNotices.Reset();
        AdManager.Reset();
        GameOver.Reset();
        BoardShuffle.Reset();
        PlayerSettings.Reset();
        RunSession.Reset();
        SettingsPanel.Reset();
    }
}

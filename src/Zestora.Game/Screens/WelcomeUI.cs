using System.Collections;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The home screen. It opens covered, loads the level map behind the cover and uncovers once the
/// map is ready. Play tests the energy, shows its cost, fades the music, covers the screen, waits
/// for a connection, refreshes the account and asks the server for a game; only a successful play
/// call lets the waiting level map in. Too little energy, or a refused play call, opens the energy
/// dialog and gives the play button back.
/// </summary>
public class WelcomeUI : Behaviour
{

    private const float MusicDelay = 0.3f;
    private const float CoverDelay = 0.3f;
    private const float ActivationDelay = 1f;

    /// <summary>The home screen's alternative backgrounds; the last one is shown.</summary>
    public GameObject[] BGList = [];

    /// <summary>The full-screen loading cover, with its <see cref="UIFader"/>.</summary>
    public GameObject LoadOverlay = null!;

    /// <summary>The energy-cost badge; its animation player's default clip plays when a game starts.</summary>
    public GameObject PlayEnergyCost = null!;

    /// <summary>The play button, an <see cref="AnimatedButton"/>.</summary>
    public GameObject PlayBtn = null!;

    private AsyncLoad? AsyncLoad;
    private Account? accountLink;
    private bool IsSceneLoaded;
    private AdManager? AdManager;

    // Each start gets a number; a start given up on (see WatchStart) ignores its late answers.
    private int startAttempt;
    private bool starting;

    protected override void Awake() => LoadOverlay.SetActive(true);

    protected override void Start()
    {
        Time.timeScale = 1f;
        AdManager = FindObjectOfType<AdManager>();
        Zestora.Engine.Engine.Current.Services.Notifications.ClearAll();

        foreach (var background in BGList)
        {
            background.SetActive(false);
        }

        if (BGList.Length > 0)
        {
            BGList[^1].SetActive(true);
        }

        accountLink = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Account>();
        GlobalValues.TargetScore = 0;
        StartRoutine(PreloadScene());
    }

    /// <summary>The play button's action.</summary>
    public void LoadMapScene()
    {
        if (!IsEnoughEnergy())
        {
            NotEnoughEnergy();
            return;
        }

        // A screen without the facade can't show the reward that follows a game: as good as not ready.
        if (AdManager is not null && AdManager.IsRewardedAdReady(Config.AD_COLLECT_SCORE_PLACEMENT))
        {
            PlayEnergyCost.SetActive(true);
            PlayEnergyCost.GetComponent<AnimationPlayer>()?.Play();
            MusicController.Music?.PauseMusic();
            StartRoutine(FadeOutTimeout());
        }
        else
        {
            PlayButton.interactable = true;
            GetComponent<Modal>()?.ShowModal(DialogIds.AdNotReady);
        }
    }

    private AnimatedButton PlayButton => PlayBtn.GetComponent<AnimatedButton>()!;

    private UIFader Cover => LoadOverlay.GetComponent<UIFader>()!;

    private bool IsEnoughEnergy()
    {
        var data = accountLink?.GetLastPlayerData() ?? new PlayerData();
        return data.energyGameCost <= data.energy;
    }

    private void NotEnoughEnergy()
    {
        GetComponent<Modal>()?.ShowModal(DialogIds.Energy);
        PlayButton.interactable = true;
    }

    private void ProcessLoadScene(bool isEnoughEnergy)
    {
        if (isEnoughEnergy)
        {
            StartRoutine(LoadSceneTimeout());
            return;
        }

        GiveHomeBack();
        NotEnoughEnergy();
    }

    private InternetOverlay GetInternetChecker() => gameObject.AddComponent<InternetOverlay>();

    private IEnumerator PreloadScene()
    {
        yield return Wait.NextFrame;
        AsyncLoad = Screens.LoadAsync(ScreenNames.SelectMap);
        AsyncLoad.allowSceneActivation = false;
        while (!AsyncLoad.isDone)
        {
            if (AsyncLoad.progress >= 0.9f)
            {
                IsSceneLoaded = true;
                Cover.FadeOut();
                StartRoutine(StartMusicTimeout());
                yield break;
            }

            yield return Wait.NextFrame;
        }
    }

    private static IEnumerator StartMusicTimeout()
    {
        yield return Wait.Seconds(MusicDelay);
        MusicController.Music?.BG_Home();
    }

    private IEnumerator FadeOutTimeout()
    {
        yield return Wait.Seconds(CoverDelay);
        Cover.FadeIn();

        var attempt = ++startAttempt;
        starting = true;
        StartRoutine(WatchStart(attempt));
        GetInternetChecker().CheckInternet(() => accountLink?.UpdateUserDataRequest(() =>
        {
            if (attempt == startAttempt && starting)
            {
                accountLink.RunPlayRequest(ProcessLoadScene);
            }
        }));
    }

    // A refresh that fails opens the error dialog and never calls back; without this the player
    // would be left under the cover with the play button off. Closing the error dialog gives the
    // home screen back, and the refresh's late answer, if any, starts nothing.
    private IEnumerator WatchStart(int attempt)
    {
        var modal = GetComponent<Modal>();
        var error = modal?.ModalSet[DialogIds.Error];
        if (error is null)
        {
            yield break;
        }

        yield return Wait.Until(() => !starting || attempt != startAttempt || error.activeSelf);
        if (!starting || attempt != startAttempt)
        {
            yield break;
        }

        yield return Wait.Until(() => !error.activeSelf);
        if (starting && attempt == startAttempt)
        {
            GiveHomeBack();
            PlayButton.interactable = true;
        }
    }

    private void GiveHomeBack()
    {
        starting = false;
        Cover.FadeOut();
        MusicController.Music?.UnPauseMusic();
    }

    private IEnumerator LoadSceneTimeout()
    {
        starting = false;
        yield return Wait.Seconds(ActivationDelay);
        if (IsSceneLoaded && AsyncLoad is not null)
        {
            AsyncLoad.allowSceneActivation = true;
        }
    }
}

using System.Collections;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The reward flows, by placement: cover the screen, wait a second, then let the advertising facade
/// play its advertisement and run the placement's follow-up actions. Also the back key outside the
/// board (dialog 0 of the <see cref="Modal"/> beside it) and a delayed quit.
/// </summary>
public class GlobalEvents : Behaviour
{
    private const float FlowDelaySeconds = 1f;

    public AdManager? AdManager;

    // ---- settings ----
    public GameObject? LoadOverlay;
    public Modal? Modals;
    public Account? Account;

    protected override void Start() => AdManager = FindObjectOfType<AdManager>();

    protected override void Update()
    {
        // Every platform the game runs on has a back key: Escape.
        // The settings dialog takes the back key for itself: it closes, and nothing else opens.
        if (Input.GetKeyDown(KeyCode.Escape) && Screens.activeName != ScreenNames.Play && !SettingsPanel.HoldsBackKey)
        {
            GetComponent<Modal>()?.ShowModal(DialogIds.BackKey);
        }
    }

    /// <summary>Starts the reward flow of <paramref name="placement"/>; a placement without a flow does nothing at all.</summary>
    public void ShowRewardAd(string? placement = "")
    {
        List<Action>? actions = placement switch
        {
            Config.AD_ENERGY_REFILL_PLACEMENT => [UpdateUserDataRequest, CloseAllModals, FadeOutLoadOverlay],
            Config.AD_COLLECT_SCORE_PLACEMENT => [StartLoadHomeScene],
            null => [FadeOutLoadOverlay],
            _ => null,
        };

        if (actions is not null)
        {
            StartRoutine(RewardFlow(FlowDelaySeconds, true, actions, placement ?? ""));
        }
    }

    public bool IsAdReady(string placement = "", bool? isReward = null) => true;

    public void QuitApp(float timeout = 0f) => StartRoutine(QuitAfter(timeout));

    // The first second belongs to this screen; once handed to the facade the actions run even if the screen has gone.
    private IEnumerator RewardFlow(float delay, bool withOverlay, List<Action> actions, string placement)
    {
        if (withOverlay)
        {
            LoadOverlay!.GetComponent<UIFader>()!.FadeIn();
        }

        yield return Wait.RealSeconds(delay);
        (AdManager ??= FindObjectOfType<AdManager>())!.ShowRewardAd(actions, delay, placement);
    }

    private static IEnumerator QuitAfter(float timeout)
    {
        yield return Wait.Seconds(timeout);
        Application.Quit();
    }

    // The facade runs these even when the screen has changed since; what belonged to that screen is gone then.
    private void UpdateUserDataRequest()
    {
        if (Account is { IsAlive: true })
        {
            Account.UpdateUserDataRequest();
        }
    }

    private void CloseAllModals()
    {
        if (Modals is { IsAlive: true })
        {
            Modals.CloseAllModalsVoid();
        }
    }

    private void FadeOutLoadOverlay()
    {
        if (LoadOverlay is { IsAlive: true })
        {
            LoadOverlay.GetComponent<UIFader>()!.FadeOut();
        }
    }

    // Looked up when it runs: the board that asked for it may have been left meanwhile.
    private static void StartLoadHomeScene() =>
        GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<GameOver>()?.StartLoadHomeScene();
}

using System.Collections;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The advertising facade. No advertising service stands behind it: every advertisement is ready,
/// and showing one is a wait in real time (a paused game does not hold it up) after which the
/// caller's follow-up actions run in order. One instance lives for the process; the copies that
/// later screens carry remove themselves.
/// </summary>
public class AdManager : Behaviour
{
    public static AdManager? IAdManager;

    protected override void Awake()
    {
        if (IAdManager is null)
        {
            DontDestroyOnLoad(gameObject);
            IAdManager = this;
        }
        else if (!ReferenceEquals(IAdManager, this))
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(IAdManager, this))
        {
            IAdManager = null;
        }
    }

    /// <summary>Called once per process after the first successful sign-in; a real service would take the player's id here.</summary>
    public void Initialize(string userAuthHash)
    {
    }

    public bool IsRewardedAdReady(string placement = "") => true;

    public bool IsInterstitialAdReady(string placement = "") => true;

    public void ShowRewardAd(List<Action> callbacks, float callbacksTimeout = 0f, string placement = "") =>
        StartRoutine(Callbacks(callbacksTimeout, callbacks));

    public void ShowRewardedVideo(List<Action> callbacks, float callbacksTimeout = 0f, string placement = "") =>
        StartRoutine(Callbacks(callbacksTimeout, callbacks));

    public void ShowInterstitial(List<Action> callbacks, float callbacksTimeout = 0f, string placement = "") =>
        StartRoutine(Callbacks(callbacksTimeout, callbacks));

    /// <summary>The simulated advertisement. With no wait the actions run inside the call; an action that throws ends the list.</summary>
    public IEnumerator Callbacks(float timeout, List<Action> callbacks)
    {
        if (timeout > 0f)
        {
            yield return Wait.RealSeconds(timeout);
        }

        foreach (var callback in callbacks)
        {
            callback();
        }
    }

    internal static void Reset() => IAdManager = null;
}

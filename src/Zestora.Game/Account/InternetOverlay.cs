using System.Collections;
using System.Net.Sockets;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// One connectivity check: probes the probe target over TCP every 2 s of real time, each probe on a
/// worker so the frame never waits on the network, and runs its action once, on the frame thread,
/// on the first frame that sees a probe connected. Until then, from the second probe on, the
/// screen's connection overlay is shown. The check removes itself 3 s after its action.
/// </summary>
public class InternetOverlay : Behaviour
{
    private const float SoundDelaySeconds = 0.5f;

    public Action? CallBackAction;

    /// <summary>The connection overlay panel, looked up again on each show and hide.</summary>
    public GameObject? Overlay;

    public readonly float CheckingIntervalSeconds = 2.0f;
    public readonly int SocketTimeOutMs = 1500;

    private ProbeResult probes = new();
    private bool isChecking;
    private bool isOverlayShown;

    /// <summary>Whether a probe of this check has connected.</summary>
    public bool isOnline => probes.Online;

    protected override void Update()
    {
        if (!isChecking || !isOnline)
        {
            return;
        }

        isChecking = false;
        if (isOverlayShown)
        {
            hideOverlay();
            isOverlayShown = false;
        }

        CallBackAction?.Invoke();
        Destroy(this, 3f);
    }

    public void CheckInternet(Action CallBack)
    {
        CallBackAction = CallBack;
        isOverlayShown = false;
        probes = new ProbeResult();
        isChecking = true;
        StartRoutine(CheckInternetInterval());
    }

    public IEnumerator CheckInternetInterval()
    {
        var counter = 0;
        while (!isOnline && isChecking)
        {
            CheckInternetConnectionThreaded();

            // The first probe gets one interval of grace before the player is told anything.
            if (!isOverlayShown && counter > 0)
            {
                isOverlayShown = true;
                showOverlay();
            }

            counter++;
            // Real time: the board under the overlay holds its game time.
            yield return Wait.RealSeconds(CheckingIntervalSeconds);
        }
    }

    /// <summary>Starts one probe on a worker; it reports only into this check's result.</summary>
    public void CheckInternetConnectionThreaded()
    {
        var host = ServerSettings.ProbeHost;
        if (host is null)
        {
            return;
        }

        var port = ServerSettings.ProbePort;
        var result = probes;
        var timeoutMs = SocketTimeOutMs;
        _ = Task.Run(() => ProbeAsync(host, port, timeoutMs, result));
    }

    public GameObject? getInternetOverlay() => GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Modal>()?.InternetOverlay;

    public void showOverlay()
    {
        Overlay = getInternetOverlay();
        if (Overlay is null || Overlay.activeSelf)
        {
            return;
        }

        Overlay.GetComponent<UIFader>()!.FadeIn();
        StartAfterRealSeconds(SoundDelaySeconds, PlaySoundOff);
    }

    public void hideOverlay()
    {
        Overlay = getInternetOverlay();
        if (Overlay is null || !Overlay.activeSelf)
        {
            return;
        }

        Overlay.GetComponent<UIFader>()!.FadeOut();
        StartAfterRealSeconds(SoundDelaySeconds, PlaySoundOn);
    }

    public void PlaySoundOn() => SoundController.Sound?.PlayInternetOn();

    public void PlaySoundOff() => SoundController.Sound?.PlayInternetOff();

    // Nothing is sent: a completed connection is the whole answer. Any failure only means "not yet".
    private static async Task ProbeAsync(string host, int port, int timeoutMs, ProbeResult result)
    {
        try
        {
            using var client = new TcpClient();
            using var timeout = new CancellationTokenSource(timeoutMs);
            await client.ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
            if (client.Connected)
            {
                result.Connected();
            }
        }
        catch (Exception)
        {
            // Refused, unreachable, timed out, no network, a name that doesn't resolve: all the same here.
        }
    }
}

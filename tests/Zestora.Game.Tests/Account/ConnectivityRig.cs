using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// A screen's camera object with its dialog set and connection overlay (hidden, with its fader),
/// the sound controller, and a holder object for checkers. Frames are paced to the wall clock,
/// since the probes are real sockets.
/// </summary>
internal sealed class ConnectivityRig : IDisposable
{
    public static readonly string ConnectionLost = EffectsRig.Effect(16);
    public static readonly string ConnectionBack = EffectsRig.Effect(15);

    public ConnectivityRig(ProbeTarget target)
    {
        ServerSettings.SetProbe("127.0.0.1", target.Port);
        EffectsRig.AddController();
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var modal = camera.AddComponent<Modal>();
        Overlay = new GameObject("InternetOverlay");
        Overlay.AddComponent<CanvasGroup>();
        Overlay.AddComponent<UIFader>();
        Overlay.SetActive(false);
        modal.InternetOverlay = Overlay;
        Holder = new GameObject("Checkers");
        Host.Frame();
    }

    public HeadlessHost Host { get; } = new();

    public GameObject Overlay { get; }

    public GameObject Holder { get; }

    public RecordingAudioDevice Audio => Host.Audio!;

    public float Now => Time.time;

    /// <summary>Game time of the first frame in which the overlay was seen shown, and then hidden again.</summary>
    public float? ShownAt { get; private set; }

    public float? HiddenAt { get; private set; }

    public InternetOverlay Check(Action action)
    {
        var checker = Holder.AddComponent<InternetOverlay>();
        checker.CheckInternet(action);
        return checker;
    }

    public void Run(float seconds) => Host.RunPacedUntil(Watch(() => false), seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunPacedUntil(Watch(condition), maxSeconds);

    /// <summary>Game time at which the clip was last played.</summary>
    public float? PlayedAt(string clip) => Audio.LastOf(clip) is { } voice ? voice.Frame * Host.FrameTime : null;

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }

    private Func<bool> Watch(Func<bool> condition) => () =>
    {
        if (ShownAt is null && Overlay.activeSelf)
        {
            ShownAt = Now;
        }
        else if (ShownAt is not null && HiddenAt is null && !Overlay.activeSelf)
        {
            HiddenAt = Now;
        }

        return condition();
    };
}

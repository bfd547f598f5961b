using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The real "play" screen with a run of a chosen length, for the timeline around the board: the
/// start sequence, the countdown, the end of the run and the panels after it.
/// </summary>
internal sealed class RunRig : IDisposable
{
    public RunRig(float limitTime = 61f, int level = 1, int? targetScore = null, int seed = 7)
    {
        Play = new PlayRig(level, seed: seed, adjust: map =>
        {
            map.LimitTime = limitTime;
            if (targetScore is { } target)
            {
                map.TargetScore = target;
            }
        });
    }

    public PlayRig Play { get; }

    public HeadlessHost Host => Play.Host;

    public RecordingAudioDevice Audio => Play.Audio;

    public GameOver GameOver => Component.FindObjectOfType<GameOver>()!;

    public bool PanelShown => GameOver.GameOverUI.activeSelf;

    public Label GoText => GameOver.Go_Loading;

    public RunRig Open()
    {
        Play.Open();
        return this;
    }

    /// <summary>Opens the screen and runs the start sequence until the countdown runs.</summary>
    public RunRig OpenAndStart()
    {
        Open();
        Assert.True(Host.RunUntil(() => GlobalValues.cdstart, 4f), "the countdown never started");
        return this;
    }

    /// <summary>Frames until the game-over panel shows.</summary>
    public void RunToEnd(float maxSeconds = 70f) => Assert.True(Host.RunUntil(() => PanelShown, maxSeconds), "the run never ended");

    public int Played(string asset) => Audio.CountOf(PlayRig.Clip(asset));

    /// <summary>Effects played so far that are one of <paramref name="assets"/>, in order.</summary>
    public List<string> PlayedOf(params string[] assets)
    {
        var names = assets.Select(PlayRig.Clip).ToHashSet();
        return Audio.PlayedNames().Where(names.Contains).ToList();
    }

    public void Dispose() => Play.Dispose();
}

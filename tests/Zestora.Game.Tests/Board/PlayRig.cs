using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The real "play" screen in the headless host, for a chosen level of the default table, with the
/// tutorial counter as a returning player has it unless a test asks for a first game.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    private const string TutNum = "TutNum";

    public PlayRig(int level = 1, bool firstGame = false, int seed = 7, Action<Map>? adjust = null)
    {
        Host = GameTestHost.Create();
        Bot = new BoardBot(Host);
        GameRandom.Seed(seed);
        var maps = DefaultLevels.Build();
        adjust?.Invoke(maps[level - 1]);
        GlobalValues.Maps = maps;
        GlobalValues.level = level;
        if (!firstGame)
        {
            PlayerPrefs.SetInt(TutNum, 1);
        }
    }

    public HeadlessHost Host { get; }

    public BoardBot Bot { get; }

    public RecordingAudioDevice Audio => Host.Audio!;

    /// <summary>Opens the screen and runs its first frame: the board is filled, and played alone (<see cref="GameTestHost.TakeOffConnectionChecks"/>).</summary>
    public PlayRig Open()
    {
        Host.Load(ScreenNames.Play);
        Host.Frame();
        GameTestHost.TakeOffConnectionChecks();
        return this;
    }

    /// <summary>Opens the screen and runs it until the start sequence lets chains begin, with the board at rest.</summary>
    public PlayRig OpenAndStart()
    {
        Open();
        Assert.True(Host.RunUntil(() => GlobalValues.cdstart && BoardBot.BoardAtRest(), 5f), "the run never got under way");
        return this;
    }

    public touchSceen Touch => Component.FindObjectOfType<touchSceen>()!;

    public static string Clip(string asset) => Path.GetFileNameWithoutExtension(asset);

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }
}

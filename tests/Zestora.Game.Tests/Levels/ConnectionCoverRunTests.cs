using App;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests.Levels;

/// <summary>
/// A run under the connection overlay, against the real server: the server stops during a run,
/// the level is played again, and its countdown stands still for as long as the overlay covers
/// the board, then goes on when the server is back.
/// </summary>
[Collection("game")]
public sealed class ConnectionCoverRunTests : IDisposable
{
    private readonly GameServerFixture server = new();
    private readonly HeadlessHost host = GameTestHost.Create();

    private static GameObject CameraObject => GameObject.FindWithTag(Camera.MainCameraTag)!;

    private static GameObject Cover => CameraObject.GetComponent<Modal>()!.InternetOverlay!;

    [Fact]
    public void The_countdown_stands_still_under_the_connection_overlay_and_goes_on_when_it_goes()
    {
        server.Use();
        host.Load(ScreenNames.Welcome);
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true }, 10f), "not signed in");
        StartLevel.Prepare(1);
        host.Load(ScreenNames.Play);
        Assert.True(host.RunPacedUntil(() => GlobalValues.cdstart, 5f), "the run did not start");

        server.Stop();
        CameraObject.GetComponent<GameOver>()!.GameOverUI_Restart();
        host.Frame();
        Assert.True(host.RunPacedUntil(() => Cover.activeSelf && GlobalValues.cdstart, 6f), "no connection overlay over the new run");

        var left = GlobalValues.Countdown;
        var tapped = TapBoard();
        host.RunPaced(3f);
        Assert.True(Cover.activeSelf);
        Assert.Equal(left, GlobalValues.Countdown);
        Assert.False(tapped.isSelected, "the board took a drag under the overlay");
        Assert.False(CameraObject.GetComponent<GameOver>()!.GameOverUI.activeSelf);

        server.Restart();
        Assert.True(host.RunPacedUntil(() => !Cover.activeSelf, 6f), "the overlay stayed once the server was back");
        host.RunPaced(1f);
        Assert.InRange(GlobalValues.Countdown, left - 1.3f, left - 0.7f);
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        ProcessState.Reset();
    }

    // Presses on a fruit and holds: as the start of a drag would.
    private Fruit TapBoard()
    {
        var fruit = BoardBot.At(3, 3)!;
        host.PointerDown(BoardBot.ScreenPoint(fruit));
        host.Frames(3);
        return fruit;
    }
}

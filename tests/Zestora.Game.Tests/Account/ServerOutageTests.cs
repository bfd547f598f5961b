/*
 * Stops and restarts a real game server during a signed-in session and checks what the player
 * sees. What the connectivity probe tries decides the outcome. Against a separate port that stays
 * open the check passes, so calls fail at the server and bring up the error dialog. Against the
 * server itself the check fails, so calls wait behind the overlay and go out when the server is
 * back. Each test has a server of its own, because it stops it.
 */
using App;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The game server going away in the middle of a session and coming back.</summary>
[Collection("game")]
public sealed class ServerOutageTests : IDisposable
{
    private readonly GameServerFixture server = new();
    private readonly HeadlessHost host = GameTestHost.Create();

    private static GameObject Camera => GameObject.FindWithTag(Zestora.Engine.Camera.MainCameraTag)!;

    private static Account Account => Camera.GetComponent<Account>()!;

    private static GameObject ErrorDialog => Camera.GetComponent<Modal>()!.ModalSet[Modal.MODAL_ERROR_ID]!;

    private static GameObject ConnectionOverlay => Camera.GetComponent<Modal>()!.InternetOverlay!;

    [Fact]
    public void With_the_network_up_a_stopped_server_gives_the_error_dialog_and_the_game_recovers_when_it_is_back()
    {
        using var network = ProbeTarget.Listening();
        server.Use();
        // Comes after the server's own setup so that this probe address is the one in force, and
        // it keeps answering while the server is down.
        ServerSettings.SetProbe("127.0.0.1", network.Port);
        SignIn();

        server.Stop();
        // Regaining focus is what makes the game call the server here; the test starts no call
        // itself.
        host.Engine.SetFocus(true);
        Assert.True(host.RunPacedUntil(() => ErrorDialog.activeSelf, 5f), "no error dialog");
        ErrorDialog.GetComponent<Modal>()!.CloseModal();
        Assert.Null(Play());
        Assert.True(ErrorDialog.activeSelf);

        server.Restart();
        // Must be closed before the next play, because the helper stops waiting as soon as the
        // dialog is active and would return null at once.
        ErrorDialog.GetComponent<Modal>()!.CloseModal();
        Assert.Equal(true, Play());
        var refreshed = false;
        Account.UpdateUserDataRequest(() => refreshed = true);
        Assert.True(host.RunPacedUntil(() => refreshed, 5f));
        Assert.False(ErrorDialog.activeSelf);
        Assert.Equal(server.User(CredentialStore.Load()!).GetProperty("energy").GetInt32(), Account.GetLastPlayerData().energy);
    }

    [Fact]
    public void Probing_the_server_itself_a_stopped_server_holds_its_calls_behind_the_overlay_until_it_is_back()
    {
        server.Use();
        SignIn();

        server.Stop();
        var refreshed = false;
        Account.UpdateUserDataRequest(() => refreshed = true);
        // Three seconds go past the second failed probe, at about 2 s, which brings up the
        // overlay.
        host.RunPaced(3f);
        Assert.True(ConnectionOverlay.activeSelf);
        Assert.False(ErrorDialog.activeSelf);

        server.Restart();
        // The call made during the outage completes by itself; the test does not make it again.
        Assert.True(host.RunPacedUntil(() => refreshed, 5f));
        // Leaves the overlay time to fade out before it is checked.
        host.RunPaced(0.5f);
        Assert.False(ConnectionOverlay.activeSelf);
        Assert.False(ErrorDialog.activeSelf);
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        ProcessState.Reset();
    }

    private void SignIn()
    {
        host.Load(ScreenNames.Welcome);
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true }, 5f), "not signed in");
    }

    /// <summary>
    /// Gives true for a play that started and false for one refused for want of energy. Null means
    /// the error dialog came up or 5 s went by without an answer, so a caller that needs to tell
    /// these apart must check the dialog too.
    /// </summary>
    private bool? Play()
    {
        bool? result = null;
        Account.RunPlayRequest(ok => result = ok);
        host.RunPacedUntil(() => result is not null || ErrorDialog.activeSelf, 5f);
        return result;
    }
}

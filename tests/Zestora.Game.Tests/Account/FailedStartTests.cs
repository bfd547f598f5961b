/*
 * Presses the home screen's play button in a headless game whose calls to the real game server
 * pass through a proxy that can break chosen paths. The constructor points the game at the proxy
 * and shortens the request timeout before a screen is loaded. A test then sets its faults, taps
 * the button and waits in paced frames, because the answers come over real sockets. The game
 * server is shared through the class fixture, while proxy and host are made anew for each test, so
 * the request counts read from the proxy belong to one test.
 */
using App;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The home screen's play button against the real server behind a <see cref="FaultProxy"/>: a
/// first registration that failed is tried again, and a play call that fails is told apart from
/// one the server refuses for want of energy.
/// </summary>
[Collection("game")]
public sealed class FailedStartTests : IClassFixture<FailedStartTests.Server>, IDisposable
{
    private readonly GameServerFixture server;
    private readonly FaultProxy proxy;
    private readonly HeadlessHost host = GameTestHost.Create();

    public FailedStartTests(Server fixture)
    {
        server = fixture.Game;
        proxy = new FaultProxy(server);
        proxy.Use();
        // One second lets a call that hangs fail well within the 5 s that the tests wait for a
        // dialog.
        ServerSettings.SetRequestTimeout(TimeSpan.FromSeconds(1));
    }

    private static GameObject CameraObject => GameObject.FindWithTag(Camera.MainCameraTag)!;

    private static WelcomeUI Home => CameraObject.GetComponent<WelcomeUI>()!;

    private static GameObject Dialog(int id) => CameraObject.GetComponent<Modal>()!.ModalSet[id]!;

    private static GameObject ErrorDialog => Dialog(Modal.MODAL_ERROR_ID);

    [Fact]
    public void A_first_registration_that_failed_is_made_again_by_the_next_play_which_then_starts_the_game()
    {
        // Set before the load, because loading the welcome screen is what sends the first
        // registration.
        proxy.Fail("/api/register/guest", ProxyFault.ServerError);
        host.Load(ScreenNames.Welcome);
        Assert.True(host.RunPacedUntil(() => ErrorDialog.activeSelf, 5f), "no error dialog for the failed registration");
        // With no credential kept from the failed attempt, the next play has to register again.
        Assert.Null(CredentialStore.Load());
        ErrorDialog.GetComponent<Modal>()!.CloseModal();
        Assert.True(host.RunPacedUntil(() => !Home.LoadOverlay.activeSelf, 3f));

        proxy.PassAll();
        PressPlay();

        Assert.True(host.RunPacedUntil(() => Screens.activeName == ScreenNames.SelectMap, 8f), "play did not lead to the level map");
        var hash = CredentialStore.Load();
        Assert.NotNull(hash);
        // The server counted one game for the new account, so the single press led to a single
        // play.
        Assert.Equal(1, server.User(hash).GetProperty("totalGames").GetInt32());
        // No call went out without a credential.
        Assert.DoesNotContain(proxy.Requests, r => r.Path != "/api/register/guest" && r.Body.Contains("\"authHash\":\"\"", StringComparison.Ordinal));
        // The failed registration and its repeat.
        Assert.Equal(2, proxy.To("/api/register/guest").Count);
    }

    [Theory]
    [InlineData(ProxyFault.ServerError)]
    [InlineData(ProxyFault.Hang)]
    [InlineData(ProxyFault.Garbage)]
    [InlineData(ProxyFault.DropAnswer)]
    public void A_play_call_that_fails_shows_the_error_dialog_not_the_energy_dialog(ProxyFault fault)
    {
        SignIn();
        proxy.Fail("/api/user/play", fault);

        PressPlay();

        Assert.True(host.RunPacedUntil(() => ErrorDialog.activeSelf, 5f), "no error dialog");
        // Gives an energy dialog that comes late the time to show before its absence is checked.
        host.RunPaced(0.3f);
        Assert.False(Dialog(DialogIds.Energy).activeSelf);
        ErrorDialog.GetComponent<Modal>()!.CloseModal();
        Assert.True(host.RunUntil(() => !Home.LoadOverlay.activeSelf && Home.PlayBtn.GetComponent<AnimatedButton>()!.interactable, 1f),
            "the home screen was not given back");
        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
    }

    [Fact]
    public async Task A_play_the_server_refuses_for_energy_shows_the_energy_dialog()
    {
        SignIn();
        // The plays below go straight to the server, past the proxy, so the proxy's count at the
        // end holds just the play that the button sent.
        var hash = CredentialStore.Load()!;
        // Spent elsewhere: the home screen still shows full energy.
        for (var i = 0; i < 20; i++)
        {
            await server.PostAsync("/api/user/play", $"{{\"authHash\":\"{hash}\"}}");
        }

        PressPlay();

        Assert.True(host.RunPacedUntil(() => Dialog(DialogIds.Energy).activeSelf, 5f), "no energy dialog");
        Assert.False(ErrorDialog.activeSelf);
        // A refusal is an answer, not a failure, so the call is not sent a second time.
        Assert.Single(proxy.To("/api/user/play"));
    }

    public void Dispose()
    {
        // The host goes first, so no further frame can send a call to a proxy that is already
        // closed.
        host.Dispose();
        proxy.Dispose();
        ProcessState.Reset();
    }

    private void SignIn()
    {
        host.Load(ScreenNames.Welcome);
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true } && !Home.LoadOverlay.activeSelf, 5f), "not signed in");
    }

    private void PressPlay()
    {
        host.Tap(MachineryRig.ScreenPoint(Home.PlayBtn));
        host.RunFor(0.15f);
    }

    public sealed class Server : IDisposable
    {
        public GameServerFixture Game { get; } = new();

        public void Dispose() => Game.Dispose();
    }
}

/*
 * Checks that after the settings refuse an origin the calls fail with the error dialog and send
 * nothing, using a recording server that would have answered both calls with success had they
 * reached it.
 */
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class RefusedServerTests : IDisposable
{
    private readonly ServerCallRig rig = new();

    [Fact]
    public void With_a_refused_origin_every_call_fails_as_without_a_network_and_nothing_is_sent()
    {
        rig.Server.Reply("/api/user/get", 200, ServerCallRig.Answer());
        rig.Server.Reply("/api/user/play", 200, ServerCallRig.Answer());
        // The refusal does not leave the rig's earlier origin in use, or the two calls below would
        // arrive at its server.
        Assert.False(ServerSettings.SetServer("http://" + "game.example.com"));
        bool? played = null;
        var refreshed = false;

        rig.Account.RunPlayRequest(ok => played = ok);
        rig.Account.RunUpdateUserDataRequest(() => refreshed = true);
        rig.RunUntilAnswered(() => rig.ErrorShown);
        rig.Host.RunPaced(0.2f);

        // A failure, not a refusal for energy: the error dialog, and no answer to the caller.
        Assert.Null(played);
        Assert.False(refreshed);
        Assert.Empty(rig.Server.Requests);
        // One line in all, although two calls failed.
        Assert.Single(rig.Host.Log.Lines);
    }

    public void Dispose() => rig.Dispose();
}

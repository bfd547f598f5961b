/*
 * Sends the account's calls to a recording server with canned replies and checks the bytes sent,
 * the answers that count as a success and what is kept from them. A test sets the reply for a
 * path, starts a call on the rig's account, runs paced frames until a callback or the error dialog
 * shows the outcome, and then reads the recorded requests, the last player data or the
 * preferences. The reply must be set before the call, since a path without one is answered with
 * 404. User data and play calls report failure through the dialog, whereas a collect calls back
 * either way.
 */
using System.Text;
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>What goes over the wire, and which answers count as a success, for each kind of call.</summary>
[Collection("game")]
public sealed class ServerClientTests : IDisposable
{
    private readonly ServerCallRig rig = new();

    [Fact]
    public void A_collect_of_1234_points_posts_the_hash_then_the_amount_as_compact_json()
    {
        rig.Server.Reply("/api/user/collect", 200, ServerCallRig.Answer());
        var done = false;

        rig.Account.RunCollectScoreRequest(1234, () => done = true);
        rig.RunUntilAnswered(() => done);

        // Also shows that the call is sent once and that no sign-in went out beside it.
        var request = Assert.Single(rig.Server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/api/user/collect", request.Path);
        // Compared whole, so a charset parameter after the media type would fail the test.
        Assert.Equal("application/json", request.ContentType);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"authHash\":\"" + ServerCallRig.StoredHash + "\",\"amount\":1234}"), request.Body);
        // Nothing but the body identifies the player.
        Assert.DoesNotContain(request.HeaderNames, h => h is "Cookie" or "Authorization");
    }

    /// <summary>
    /// Each row pairs text from the real serializer with the exact text expected. The amounts
    /// include a negative one and 5,000,000,000, which is beyond the 32-bit maximum of
    /// 2,147,483,647.
    /// </summary>
    public static TheoryData<string, string> RequestBodies => new()
    {
        { ProtocolJson.Write(new PlayerAuthHash { authHash = "ab" }, ProtocolJson.Default.PlayerAuthHash), """{"authHash":"ab"}""" },
        { ProtocolJson.Write(new PlayerCollectScore { authHash = "ab", amount = -7 }, ProtocolJson.Default.PlayerCollectScore), """{"authHash":"ab","amount":-7}""" },
        {
            ProtocolJson.Write(new CashoutRequestData { authHash = "ab", amount = 5_000_000_000, userName = "fruit_fan" }, ProtocolJson.Default.CashoutRequestData),
            """{"authHash":"ab","amount":5000000000,"userName":"fruit_fan"}"""
        },
    };

    [Theory]
    [MemberData(nameof(RequestBodies))]
    public void Request_records_are_written_compact_with_their_members_in_order(string written, string expected) =>
        Assert.Equal(expected, written);

    /// <summary>
    /// Each row is a status, a body and whether that counts as a success. It takes a status of
    /// exactly 200 and a body whose data member is a readable record; unknown members do no harm.
    /// The success rows carry an energy of 7, which both theories look for, and several failing
    /// rows carry it too, so a wrongly applied answer is noticed.
    /// </summary>
    public static TheoryData<int, string, bool> Answers => new()
    {
        { 200, ServerCallRig.Answer(energy: 7), true },
        // statusCode is carried, never read.
        { 200, ServerCallRig.Answer(energy: 7).Replace("\"statusCode\":200", "\"statusCode\":500"), true },
        { 200, "{\"future\":[1,2],\"statusCode\":200,\"data\":{\"energy\":7,\"shinyNewField\":{\"x\":1}}}", true },
        { 201, ServerCallRig.Answer(energy: 7), false },
        { 204, "", false },
        { 500, ServerCallRig.Answer(energy: 7), false },
        { 401, "{\"statusCode\":401,\"error\":{\"type\":\"unknown_account\",\"description\":\"This account is not known.\"}}", false },
        { 200, "", false },
        { 200, "<html>gateway</html>", false },
        { 200, "{\"statusCode\":200}", false },
        { 200, "{\"statusCode\":200,\"data\":null}", false },
        { 200, "[]", false },
        // A whole record, but longer than any answer is taken: the call fails and the body is not kept.
        { 200, ServerCallRig.Answer(energy: 7, extra: ",\"padding\":\"" + new string('x', 2 * ServerApi.MaxAnswerBytes) + "\""), false },
        { 200, "{\"statusCode\":200,\"data\":{\"energy\":\"seven\"}}", false },
        { 200, "{\"statusCode\":200,\"data\":{\"authHash\":null}}", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_user_data_answer_is_applied_only_when_it_is_a_200_carrying_the_record(int status, string body, bool success)
    {
        rig.Server.Reply("/api/user/get", status, body);
        var calledBack = false;

        rig.Account.RunUpdateUserDataRequest(() => calledBack = true);
        // Waits for either outcome, since a failed call never runs the callback and waiting for
        // that alone would time out.
        rig.RunUntilAnswered(() => calledBack || rig.ErrorShown);

        Assert.Equal(success, calledBack);
        Assert.Equal(!success, rig.ErrorShown);
        // After a failure the energy is still the default, even where the rejected body held a 7.
        Assert.Equal(success ? 7 : Config.ENERGY_DEFAULT_VALUE, rig.Account.GetLastPlayerData().energy);
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_play_answer_gives_true_only_for_a_readable_200_and_any_failure_shows_the_error_dialog(int status, string body, bool success)
    {
        rig.Server.Reply("/api/user/play", status, body);
        bool? result = null;

        rig.Account.RunPlayRequest(ok => result = ok);
        rig.RunUntilAnswered(() => result is not null || rig.ErrorShown);
        // Leaves time for a second outcome, such as a dialog after the callback, to show up before
        // the checks.
        rig.Host.RunPaced(0.2f);

        // A failure leaves the result null because the callback is not run. It is not false, which
        // stands for a refusal for want of energy.
        Assert.Equal(success ? true : null, result);
        Assert.Equal(!success, rig.ErrorShown);
        Assert.Equal(success ? 7 : Config.ENERGY_DEFAULT_VALUE, rig.Account.GetLastPlayerData().energy);
    }

    [Fact]
    public void A_play_refused_for_energy_gives_false_and_shows_no_dialog()
    {
        // The status comes with the energy refusal as its body, and this pair is what gives false
        // instead of the error dialog.
        rig.Server.Reply("/api/user/play", 409, WelcomeTests.EnergyRefusal);
        bool? result = null;

        rig.Account.RunPlayRequest(ok => result = ok);
        rig.RunUntilAnswered(() => result is not null);

        Assert.False(result);
        Assert.False(rig.ErrorShown);
    }

    [Fact]
    public void A_play_answer_names_the_game_its_collect_then_closes()
    {
        // The sample answer ends in two closing braces. Trimming removes both, and the added text
        // closes the data record again and puts gameId beside it, at the top level of the
        // container, not inside the record.
        rig.Server.Reply("/api/user/play", 200, ServerCallRig.Answer().TrimEnd('}') + "},\"gameId\":4321}");
        rig.Server.Reply("/api/user/collect", 200, ServerCallRig.Answer(balance: 1234));
        bool? played = null;
        var collected = false;

        rig.Account.RunPlayRequest(ok => played = ok);
        rig.RunUntilAnswered(() => played is not null);
        rig.Account.RunCollectScoreRequest(1234, () => collected = true);
        rig.RunUntilAnswered(() => collected);

        Assert.True(played);
        // The game id from the play answer is added as the last member. A collect with no play
        // before it has only the hash and the amount.
        Assert.Equal("{\"authHash\":\"" + ServerCallRig.StoredHash + "\",\"amount\":1234,\"gameId\":4321}",
            rig.Server.Requests.Single(r => r.Path == "/api/user/collect").BodyText);
    }

    /// <summary>
    /// The rows are a good answer, an error status with an unreadable body, and a 200 with an
    /// unreadable body.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(409, false)]
    [InlineData(200, false)]
    public void A_collect_calls_back_after_its_answer_whatever_it_was_and_shows_nothing(int status, bool readable)
    {
        rig.Server.Reply("/api/user/collect", status, readable ? ServerCallRig.Answer(balance: 1234) : "not json");
        var appliedWhenCalledBack = (long?)null;

        // The balance is read inside the callback, so the test also proves that a good answer is
        // applied before the caller hears of it.
        rig.Account.RunCollectScoreRequest(1234, () => appliedWhenCalledBack = rig.Account.GetLastPlayerData().balance);
        rig.RunUntilAnswered(() => appliedWhenCalledBack is not null);

        // A failed collect leaves the balance at its starting 0 and still calls back.
        Assert.Equal(status == 200 && readable ? 1234 : 0, appliedWhenCalledBack);
        Assert.False(rig.ErrorShown);
    }

    [Fact]
    public void An_answer_is_applied_whole_and_its_energy_and_balance_cached_in_the_preferences()
    {
        // The balance does not fit in 32 bits. Taking 4,294,967,296 from 5,000,000,123 leaves
        // 705,032,827, which is what the preferences are expected to hold, while the player data
        // in memory keeps the full number.
        rig.Server.Reply("/api/user/get", 200, ServerCallRig.Answer(energy: 3, balance: 5_000_000_123));
        var done = false;

        rig.Account.RunUpdateUserDataRequest(() => done = true);
        rig.RunUntilAnswered(() => done);

        Assert.Equal(3, PlayerPrefs.GetInt(Account.LastEnergyKey));
        // The cache keeps the low 32 bits of the balance.
        Assert.Equal(unchecked((int)5_000_000_123L), PlayerPrefs.GetInt(Account.LastBalanceKey));
        var data = rig.Account.GetLastPlayerData();
        Assert.Equal((3, 5_000_000_123L, 1, 300), (data.energy, data.balance, data.energyGameCost, data.energyInterval));
    }

    [Fact]
    public void Without_a_stored_hash_a_play_registers_a_guest_first_and_plays_with_its_credential()
    {
        // The field's rig has already stored a hash and set up its own host, so it is taken down
        // before one without a hash is built. The test class disposes it again at the end, so a
        // rig's disposal must bear being repeated.
        rig.Dispose();
        using var bare = new ServerCallRig(storedHash: null);
        bare.Server.Reply("/api/register/guest", 200, ServerCallRig.Answer());
        bare.Server.Reply("/api/login", 200, ServerCallRig.Answer());
        bare.Server.Reply("/api/user/play", 200, ServerCallRig.Answer());
        bool? result = null;

        bare.Account.RunPlayRequest(ok => result = ok);
        bare.RunUntilAnswered(() => result is not null);

        Assert.True(result);
        // Logins are left out of the comparison, so the test fixes the order of registration and
        // play but not whether or when a login is sent.
        Assert.Equal(["/api/register/guest", "/api/user/play"], bare.Server.Paths.Where(p => p != "/api/login"));
        // No hash was stored beforehand, so this one can only have come from the server's answers.
        Assert.Equal("{\"authHash\":\"" + ServerCallRig.StoredHash + "\"}", bare.Server.Requests.Single(r => r.Path == "/api/user/play").BodyText);
    }

    public void Dispose() => rig.Dispose();
}

/*
 * Pins down the JSON text of the server's replies by sending real requests to a server on SQLite.
 * One test covers successful replies, one covers refusals and one covers unknown members in a
 * request. The class fixture shares a single server among the tests, so those that need an account
 * register a new one instead of relying on existing data. Names and AssertCompact hold the checks
 * on member order and whitespace that the reply tests share.
 */
using System.Net;
using System.Text.Json;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>The records exactly as the game reads them: names, order, JSON kinds, compact text.</summary>
public sealed class WireRecords(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    /// <summary>
    /// Order matters, since the list is compared as a sequence. The kinds are strict too: a null
    /// string or an isGuest of false has another JsonValueKind and fails.
    /// </summary>
    private static readonly (string Name, JsonValueKind Kind)[] PlayerDataMembers =
    [
        ("id", JsonValueKind.Number), ("authHash", JsonValueKind.String), ("userName", JsonValueKind.String),
        ("email", JsonValueKind.String), ("status", JsonValueKind.Number), ("balance", JsonValueKind.Number),
        ("energy", JsonValueKind.Number), ("energyMax", JsonValueKind.Number), ("totalGames", JsonValueKind.Number),
        ("totalWithdraw", JsonValueKind.Number), ("isGuest", JsonValueKind.True), ("energyInterval", JsonValueKind.Number),
        ("energyIntervalAmount", JsonValueKind.Number), ("energyGameCost", JsonValueKind.Number),
        ("cashoutMinAmount", JsonValueKind.Number), ("cashoutConvertRatio", JsonValueKind.Number),
        ("lastEnergyAt", JsonValueKind.Number), ("nextEnergyInterval", JsonValueKind.Number), ("appVersion", JsonValueKind.Number),
    ];

    private ServerHarness Server => fixture.Server;

    [Fact]
    public async Task Every_success_is_a_compact_PlayerDataContainer_with_all_19_members_in_order()
    {
        var hash = await Server.RegisterAsync();
        // A game is already open before the replies are gathered, which shows that login and get
        // still leave out gameId and seed.
        await Server.PlayAsync(hash);
        var replies = new[]
        {
            await Server.PostAsync("/api/login", hash, ""),
            await Server.GetAsync(hash),
            await Server.PlayAsync(hash),
            await Server.CollectAsync(hash, 100_000),
        };

        // The index identifies the reply: 2 is the play answer, so reordering the array above
        // means changing isPlay as well.
        for (var i = 0; i < replies.Length; i++)
        {
            var reply = replies[i];
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            Assert.Equal("application/json", reply.ContentType);
            AssertCompact(reply.Text);
            // only the play answer names the game it opened and its runs' seed, after the members every answer has
            var isPlay = i == 2;
            Assert.Equal(isPlay ? ["statusCode", "data", "gameId", "seed"] : ["statusCode", "data"], Names(reply.Json));
            if (isPlay)
            {
                Assert.True(reply.Json.GetProperty("gameId").GetInt64() > 0);
                Assert.True(reply.Json.GetProperty("seed").TryGetInt32(out _));
            }
            Assert.Equal(PlayerDataMembers, reply.Data.EnumerateObject().Select(m => (m.Name, m.Value.ValueKind)).ToArray());
            // every number fits the width the game reads it into
            foreach (var member in reply.Data.EnumerateObject().Where(m => m.Value.ValueKind == JsonValueKind.Number))
            {
                // TryGetInt64 rejects fractions as well as values out of range, so 1.5 fails here
                // although its kind is Number.
                Assert.True(member.Value.TryGetInt64(out _), member.Name);
            }
        }
    }

    [Fact]
    public async Task Every_refusal_is_a_compact_RequestError_with_type_and_description()
    {
        // Sent through the raw client because this case needs a GET on a route that takes POST; it
        // is wrapped in a Reply below to pass the same checks.
        using var get = await Server.Client.GetAsync("/api/user/get");
        var replies = new[]
        {
            await Server.PostAsync("/api/user/get", "ffffffffffffffffffffffffffffffff", ""),
            await Server.PostAsync("/api/user/get", "not json"),
            await Server.PostAsync("/api/nowhere", "{}"),
            new Reply(get.StatusCode, await get.Content.ReadAsStringAsync(), get.Content.Headers.ContentType?.MediaType),
        };

        foreach (var reply in replies)
        {
            Assert.Equal("application/json", reply.ContentType);
            AssertCompact(reply.Text);
            Assert.Equal(["statusCode", "error"], Names(reply.Json));
            Assert.Equal(["type", "description"], Names(reply.Json.GetProperty("error")));
            // The status is sent twice, in the HTTP header and in the body, and the two must
            // agree.
            Assert.Equal((int)reply.Status, reply.Json.GetProperty("statusCode").GetInt32());
            Assert.False(string.IsNullOrWhiteSpace(reply.Description));
        }
        // Follows the order of the requests: unknown hash, body that is not JSON, unknown path,
        // wrong method.
        Assert.Equal(
            [HttpStatusCode.Unauthorized, HttpStatusCode.BadRequest, HttpStatusCode.NotFound, HttpStatusCode.MethodNotAllowed],
            replies.Select(r => r.Status));
    }

    [Fact]
    public async Task Members_the_record_does_not_have_are_ignored()
    {
        var hash = await Server.RegisterAsync();
        await Server.PlayAsync(hash);

        // The body mixes in a nested array and a statusCode, a name known from replies. The
        // balance of a new account goes from 0 to 7, so amount was still read correctly between
        // them.
        var reply = await Server.PostAsync("/api/user/collect",
            "{\"extra\":[1,{\"x\":null}],\"authHash\":\"" + hash + "\",\"amount\":7,\"statusCode\":500}");

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(7, reply.Long("balance"));
    }

    /// <summary>
    /// EnumerateObject keeps document order and repeated names, so comparing the result also
    /// catches reordered or doubled members.
    /// </summary>
    private static string[] Names(JsonElement element) => element.EnumerateObject().Select(m => m.Name).ToArray();

    /// <summary>
    /// Serializing the parsed document again writes no whitespace, so a reply such as {"a": 1}
    /// differs from {"a":1} and fails.
    /// </summary>
    private static void AssertCompact(string text)
    {
        using var document = JsonDocument.Parse(text);
        Assert.Equal(JsonSerializer.Serialize(document.RootElement), text);
    }
}

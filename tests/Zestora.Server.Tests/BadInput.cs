/*
 * Posts malformed, oversized, out-of-range and unauthorised bodies to the player API and checks
 * that each is refused without touching the account. Cases supplies the table of path, body and
 * expected status, and the one theory runs once per row. Every run registers its own player on the
 * fixture's shared server, so rows do not disturb each other. The derived classes choose the
 * database by passing in their fixture.
 */
using System.Net;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>Whatever arrives, the answer is a RequestError with the right status, and the account stays as it was.</summary>
public abstract class BadInput(ServerFixture fixture)
{
    /// <summary>
    /// Stands in a body for the hash of a player who is registered only when the row runs; the
    /// table is built before that. The test swaps it for the real hash.
    /// </summary>
    private const string Hash = "{hash}";

    /// <summary>
    /// Static because MemberData reads it without an instance of the class. The first string only
    /// names the row in failure messages.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> Cases()
    {
        // 5,120 characters, enough to take a play body over its limit while the JSON stays well
        // formed, so size alone causes the 413.
        var padding = new string('x', 5 * 1024);
        // 66,560 characters against the collect limit of 65,536 bytes. The 5 KiB padding would not
        // reach it.
        var collectPadding = new string('x', 65 * 1024);
        // Long enough that the body limit answers first: this name gets 413, while the
        // 17-character one fits the body limit and gets 400 for the name itself.
        var longName = new string('a', 10_000);
        // The amounts probe the edges of a 32-bit integer: 2147483648 is one more than
        // int.MaxValue, and the twenty-digit number does not fit 64 bits either. Hashes that are
        // well-formed strings but match no account expect 401, whereas a hash of the wrong JSON
        // type expects 400.
        return new TheoryData<string, string, string, HttpStatusCode>
        {
            { "empty body", "/api/user/get", "", HttpStatusCode.BadRequest },
            { "not JSON", "/api/user/get", "authHash=" + Hash, HttpStatusCode.BadRequest },
            { "truncated JSON", "/api/user/play", "{\"authHash\":\"" + Hash, HttpStatusCode.BadRequest },
            { "trailing text", "/api/user/play", "{\"authHash\":\"" + Hash + "\"} {}", HttpStatusCode.BadRequest },
            { "JSON null", "/api/user/play", "null", HttpStatusCode.BadRequest },
            { "JSON array", "/api/user/play", "[\"" + Hash + "\"]", HttpStatusCode.BadRequest },
            { "hash as a number", "/api/user/get", "{\"authHash\":12345}", HttpStatusCode.BadRequest },
            { "hash null", "/api/user/get", "{\"authHash\":null}", HttpStatusCode.BadRequest },
            { "5 KiB body", "/api/user/play", "{\"authHash\":\"" + Hash + "\",\"pad\":\"" + padding + "\"}", HttpStatusCode.RequestEntityTooLarge },
            // A collect carries its run: its own limit is 64 KiB.
            { "65 KiB collect", "/api/user/collect", "{\"authHash\":\"" + Hash + "\",\"amount\":1,\"pad\":\"" + collectPadding + "\"}", HttpStatusCode.RequestEntityTooLarge },
            { "negative amount", "/api/user/collect", "{\"authHash\":\"" + Hash + "\",\"amount\":-1}", HttpStatusCode.BadRequest },
            { "huge amount", "/api/user/collect", "{\"authHash\":\"" + Hash + "\",\"amount\":99999999999999999999}", HttpStatusCode.BadRequest },
            { "amount past 32 bits", "/api/user/collect", "{\"authHash\":\"" + Hash + "\",\"amount\":2147483648}", HttpStatusCode.BadRequest },
            { "fractional amount", "/api/user/collect", "{\"authHash\":\"" + Hash + "\",\"amount\":1.5}", HttpStatusCode.BadRequest },
            { "amount in exponent form", "/api/user/collect", "{\"authHash\":\"" + Hash + "\",\"amount\":1e3}", HttpStatusCode.BadRequest },
            { "amount as a string", "/api/user/collect", "{\"authHash\":\"" + Hash + "\",\"amount\":\"5\"}", HttpStatusCode.BadRequest },
            { "collect without an amount", "/api/user/collect", "{\"authHash\":\"" + Hash + "\"}", HttpStatusCode.BadRequest },
            { "amount null", "/api/user/collect", "{\"authHash\":\"" + Hash + "\",\"amount\":null}", HttpStatusCode.BadRequest },
            { "cashout without an amount", "/api/user/cashout/request", "{\"authHash\":\"" + Hash + "\",\"userName\":\"Player_One\"}", HttpStatusCode.BadRequest },
            { "cashout without a user name", "/api/user/cashout/request", "{\"authHash\":\"" + Hash + "\",\"amount\":100000}", HttpStatusCode.BadRequest },
            { "SQL in the user name", "/api/user/cashout/request",
                "{\"authHash\":\"" + Hash + "\",\"amount\":100000,\"userName\":\"x'); DROP TABLE accounts; --\"}", HttpStatusCode.BadRequest },
            { "quote in the user name", "/api/user/cashout/request",
                "{\"authHash\":\"" + Hash + "\",\"amount\":100000,\"userName\":\"abc' OR '1'='1\"}", HttpStatusCode.BadRequest },
            { "user name with a line break", "/api/user/cashout/request",
                "{\"authHash\":\"" + Hash + "\",\"amount\":100000,\"userName\":\"abcd\\n\"}", HttpStatusCode.BadRequest },
            { "17-character user name", "/api/user/cashout/request",
                "{\"authHash\":\"" + Hash + "\",\"amount\":100000,\"userName\":\"abcdefghijklmnopq\"}", HttpStatusCode.BadRequest },
            { "10,000-character user name", "/api/user/cashout/request",
                "{\"authHash\":\"" + Hash + "\",\"amount\":100000,\"userName\":\"" + longName + "\"}", HttpStatusCode.RequestEntityTooLarge },
            { "unknown hash", "/api/user/play", "{\"authHash\":\"0123456789abcdef0123456789abcdef\"}", HttpStatusCode.Unauthorized },
            { "uppercase hash", "/api/user/play", "{\"authHash\":\"" + Hash.ToUpperInvariant() + "\"}", HttpStatusCode.Unauthorized },
            { "hash with SQL", "/api/user/get", "{\"authHash\":\"' OR 1=1 --\"}", HttpStatusCode.Unauthorized },
            { "no hash", "/api/user/play", "{}", HttpStatusCode.Unauthorized },
        };
    }

    /// <summary>
    /// Leaves the player with a balance of 100,000 and one open game, sends the bad body, then
    /// compares the account's answer text before and after. The cashout rows ask for exactly
    /// 100,000, so the balance covers them and the refusal has to come from the input.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Is_refused_with_a_RequestError_and_changes_nothing(string name, string path, string body, HttpStatusCode status)
    {
        var server = fixture.Server;
        var hash = await server.RegisterAsync();
        Assert.Equal(HttpStatusCode.OK, (await server.PlayAsync(hash)).Status);
        await server.CollectAsync(hash, 100_000);
        // A second game is left open so that a collect row has something it could wrongly close.
        Assert.Equal(HttpStatusCode.OK, (await server.PlayAsync(hash)).Status);
        var before = (await server.GetAsync(hash)).Text;

        // Both replacements are ordinal, so the lower-case and upper-case placeholders never match
        // each other. Rows without a placeholder go out unchanged.
        var reply = await server.PostAsync(path, body.Replace(Hash, hash, StringComparison.Ordinal)
            .Replace(Hash.ToUpperInvariant(), hash.ToUpperInvariant(), StringComparison.Ordinal));

        Assert.True(reply.Status == status, $"{name}: {reply}");
        Assert.False(string.IsNullOrWhiteSpace(reply.Description), name);
        // A .NET stack trace starts its lines with this text, so its absence shows that no
        // exception details leaked into the answer.
        Assert.DoesNotContain("   at ", reply.Text, StringComparison.Ordinal);
        Assert.Equal(before, (await server.GetAsync(hash)).Text);
        Assert.Equal(HttpStatusCode.OK, (await server.CollectAsync(hash, 1)).Status); // the open game is still there
    }
}

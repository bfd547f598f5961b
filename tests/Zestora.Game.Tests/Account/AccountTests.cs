/*
 * Runs sign-in, play, collect and cashout from the loaded screen through to a running game server,
 * and checks three sides of each: the paths the proxy recorded, the user the server holds and the
 * labels on the screen. The game server lives as long as the class, while the host and the proxy
 * are new for each test. Tests therefore find their user by the hash their own sign-in stored,
 * never by assuming an empty server. The constructor names the proxy as the server before a test
 * loads a screen, because loading is what starts the calls.
 */
using System.Text.Json;
using App;
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The account on the real screens against the real game server; a recording proxy shows which calls went out.</summary>
[Collection("game")]
public sealed class AccountTests : IClassFixture<AccountTests.Server>, IDisposable
{
    private readonly GameServerFixture server;
    private readonly HeadlessHost host = GameTestHost.Create();
    private readonly RecordingServer proxy;

    public AccountTests(Server fixture)
    {
        server = fixture.Game;
        proxy = new RecordingServer(forwardTo: server);
        // The proxy is the server the game knows, so the probe goes to it too.
        ServerSettings.SetServer(proxy.Origin);
    }

    private static Account Account => GameObject.FindWithTag(Camera.MainCameraTag)!.GetComponent<Account>()!;

    private static string EnergyText => Account.EnergyValue!.GetComponent<Label>()!.text;

    private static string BalanceText => Account.BalanceValue!.GetComponent<Label>()!.text;

    /// <summary>
    /// An absent hash becomes an empty string, so the pattern checks fail with a readable message
    /// instead of a null.
    /// </summary>
    private static string StoredHash => CredentialStore.Load() ?? "";

    [Fact]
    public void A_first_launch_registers_a_guest_keeps_its_hash_signs_in_and_shows_the_servers_state()
    {
        host.Load(ScreenNames.Welcome);
        host.Frame();
        // Before an answer the screen shows the default pool of 20; after sign-in it must show the
        // server's 30, which proves where the number came from.
        Assert.Equal("20 / 20", EnergyText);
        Assert.Equal("0", BalanceText);

        SignIn();

        Assert.Equal(["/api/register/guest", "/api/login"], proxy.Paths);
        Assert.Matches("^[0-9a-f]{32}$", StoredHash);
        // The hash the game sent only asked for an account; the server names it.
        Assert.NotEqual(StoredHash, JsonDocument.Parse(proxy.Requests[0].BodyText).RootElement.GetProperty("authHash").GetString());
        Assert.Equal(StoredHash, JsonDocument.Parse(proxy.Requests[1].BodyText).RootElement.GetProperty("authHash").GetString());
        Assert.Equal(Server.EnergyMax, server.User(StoredHash).GetProperty("energy").GetInt32());
        Assert.Equal($"{Server.EnergyMax} / {Server.EnergyMax}", EnergyText);
        Assert.Equal(1f, Account.EnergyProgressBar!.transform.localScale.X);
        // The answer is also cached, for the next launch to show before its own answer arrives.
        Assert.Equal(Server.EnergyMax, PlayerPrefs.GetInt(Account.LastEnergyKey));
        Assert.NotNull(GameObject.Find("App.AppData (Singleton)"));
    }

    [Fact]
    public void A_second_screen_start_in_the_same_process_only_refreshes_the_user_data()
    {
        host.Load(ScreenNames.Welcome);
        SignIn();

        host.Load(ScreenNames.Play);
        // Two calls belong to the sign-in and the third to the new screen. The further half second
        // gives a surplus fourth call time to appear before the exact list is compared.
        Assert.True(host.RunPacedUntil(() => proxy.Paths.Count == 3, 5f));
        host.RunPaced(0.5f);

        Assert.Equal(["/api/register/guest", "/api/login", "/api/user/get"], proxy.Paths);
    }

    /// <summary>
    /// The rows break the rule in one way each: uppercase digits, 31 digits instead of 32, and a
    /// trailing newline. The last matters because "$" in a .NET pattern also matches just before a
    /// final newline.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef\n")]
    public void A_stored_hash_that_is_not_32_lowercase_hex_digits_is_replaced_by_a_new_guest(string stored)
    {
        PlayerPrefs.SetString(Account.AuthHashKey, stored);

        host.Load(ScreenNames.Welcome);
        SignIn();

        Assert.Equal(["/api/register/guest", "/api/login"], proxy.Paths);
        Assert.Matches("^[0-9a-f]{32}$", StoredHash);
    }

    [Fact]
    public void Play_collect_and_cashout_change_what_the_server_holds_and_the_home_screen_shows_it()
    {
        host.Load(ScreenNames.Welcome);
        SignIn();
        var hash = StoredHash;

        // Null means no answer yet, which keeps a refused play (false) apart from one still under
        // way.
        bool? played = null;
        Account.RunPlayRequest(ok => played = ok);
        Assert.True(host.RunPacedUntil(() => played is not null, 5f));
        Assert.True(played);
        // A play costs one energy: 30 becomes 29, on the server first and then in the label.
        Assert.Equal(Server.EnergyMax - 1, server.User(hash).GetProperty("energy").GetInt32());
        Assert.Equal($"{Server.EnergyMax - 1} / {Server.EnergyMax}", EnergyText);

        var collected = false;
        Account.CollectScoreRequest(5000, () => collected = true);
        Assert.True(host.RunPacedUntil(() => collected, 5f));
        Assert.Equal(5000, server.User(hash).GetProperty("balance").GetInt64());
        Assert.Equal("5000", BalanceText);

        // This call is given no callback, so the label is what tells that the answer was applied:
        // 5000 collected less 2000 paid out leaves 3000.
        Account.doCashoutRequest(new CashoutRequestData { authHash = hash, amount = 2000, userName = "fruit_fan" });
        Assert.True(host.RunPacedUntil(() => BalanceText == "3000", 5f));
        var user = server.User(hash);
        Assert.Equal((3000L, 2000L), (user.GetProperty("balance").GetInt64(), user.GetProperty("totalWithdraw").GetInt64()));
        Assert.Equal(hash, StoredHash);
    }

    public void Dispose()
    {
        // The host stops before the proxy it calls. The game server is left running here, as xUnit
        // disposes a class fixture after the last test of the class.
        host.Dispose();
        proxy.Dispose();
        ProcessState.Reset();
    }

    /// <summary>
    /// Waits for both the authorized flag and two recorded calls, up to 5 seconds, so a test that
    /// goes on from here can rely on the stored hash and the server's values.
    /// </summary>
    private void SignIn() =>
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true } && proxy.Paths.Count >= 2, 5f), "not signed in");

    /// <summary>One server for the class; a larger energy pool than the game's default, so the server's values are told apart from the defaults.</summary>
    public sealed class Server : IDisposable
    {
        public const int EnergyMax = 30;

        public GameServerFixture Game { get; } = new(options =>
        {
            options.EnergyMax = EnergyMax;
            // Must stay at or below the 2000 that the payout test asks for, or the server would
            // refuse it.
            options.CashoutMinAmount = 1000;
        });

        public void Dispose() => Game.Dispose();
    }
}

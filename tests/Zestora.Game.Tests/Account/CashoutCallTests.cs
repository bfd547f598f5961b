/*
 * Calls Account.doCashoutRequest directly, past the form's own submit step, and follows the answer
 * to the error panel or the confirmation. The recording server gives a scripted reply to the
 * payout, and the refusing probe port keeps the screen's own sign-in from adding requests. A test
 * scripts its reply, opens the form, makes the call and runs the host until the outcome is
 * visible. A refusal must leave the stored hash alone, while an accepted payout replaces it with
 * the one in the answer.
 */
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>How the payout call's outcome reaches the home screen's cashout form.</summary>
[Collection("game")]
public sealed class CashoutCallTests : IDisposable
{
    /// <summary>
    /// Index of the payout confirmation in the camera's Modal.ModalSet.
    /// </summary>
    private const int CashoutDone = 4;
    private const string NewHash = "fedcba9876543210fedcba9876543210";

    private readonly HeadlessHost host = GameTestHost.Create();
    private readonly RecordingServer server = new();
    private readonly ClosedPort probe = new();

    public CashoutCallTests()
    {
        // Server, probe and stored hash must all be in place before the load, because the screen
        // starts its own sign-in attempt from them.
        ServerSettings.SetServer(server.Origin);
        ServerSettings.SetProbe("127.0.0.1", probe.Port);
        PlayerPrefs.SetString(Account.AuthHashKey, ServerCallRig.StoredHash);
        host.Load(ScreenNames.Welcome);
        host.Frame();
    }

    private static GameObject Camera => GameObject.FindWithTag(Zestora.Engine.Camera.MainCameraTag)!;

    private static Account Account => Camera.GetComponent<Account>()!;

    private static Cashout Form => Account.CashoutObject!.GetComponent<Cashout>()!;

    private static bool Confirmed => Camera.GetComponent<Modal>()!.ModalSet[CashoutDone]!.activeSelf;

    /// <summary>
    /// A non-empty description in a readable body is shown as it stands, markup included; an empty
    /// body, HTML, broken JSON or an empty description gives the general text. The HTTP status does
    /// not decide alone: the last row answers 200 yet carries an error, so "odd" is shown as a
    /// failure.
    /// </summary>
    public static TheoryData<int, string, string> Refusals => new()
    {
        { 409, """{"statusCode":409,"error":{"type":"insufficient_balance","description":"Your balance is too low for this amount."}}""", "Your balance is too low for this amount." },
        { 400, """{"statusCode":400,"error":{"type":"below_minimum","description":"The smallest amount you can cash out is 100000. <b>Sorry</b>"}}""", "The smallest amount you can cash out is 100000. <b>Sorry</b>" },
        { 409, "", Account.CashoutFailedText },
        { 502, "<html>bad gateway</html>", Account.CashoutFailedText },
        { 400, """{"statusCode":400,"error":{"type":"x","description":""}}""", Account.CashoutFailedText },
        { 200, "not json", Account.CashoutFailedText },
        { 200, """{"statusCode":200,"error":{"type":"x","description":"odd"}}""", "odd" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_failed_payout_shows_the_servers_description_or_else_the_general_text(int status, string body, string shown)
    {
        server.Reply("/api/user/cashout/request", status, body);
        OpenForm();

        Account.doCashoutRequest(new CashoutRequestData { authHash = ServerCallRig.StoredHash, amount = 150000, userName = "fruit_fan" });

        Assert.True(host.RunPacedUntil(() => Form.ErrorPanel.activeSelf, 5f), "no error shown");
        Assert.Equal(shown, Form.ErrorText.text);
        Assert.False(Confirmed);
        Assert.Equal(ServerCallRig.StoredHash, CredentialStore.Load());
    }

    [Fact]
    public void Without_any_answer_the_form_shows_the_general_text()
    {
        // The port refuses connections, so no status or body ever comes back, unlike the rows
        // above.
        using var closed = new ClosedPort();
        ServerSettings.SetServer($"http://127.0.0.1:{closed.Port}");
        OpenForm();

        Account.doCashoutRequest(new CashoutRequestData { authHash = ServerCallRig.StoredHash, amount = 150000, userName = "fruit_fan" });

        Assert.True(host.RunPacedUntil(() => Form.ErrorPanel.activeSelf, 5f), "no error shown");
        Assert.Equal(Account.CashoutFailedText, Form.ErrorText.text);
    }

    [Fact]
    public void An_accepted_payout_keeps_the_answers_hash_applies_the_state_and_confirms()
    {
        // The answer names another hash than the one sent; had they been equal, the check on the
        // stored hash could not tell whether it was replaced.
        server.Reply("/api/user/cashout/request", 200, ServerCallRig.Answer(balance: 42).Replace(ServerCallRig.StoredHash, NewHash));
        OpenForm();

        Account.doCashoutRequest(new CashoutRequestData { authHash = ServerCallRig.StoredHash, amount = 150000, userName = "fruit_fan" });

        Assert.True(host.RunPacedUntil(() => Confirmed, 5f), "no confirmation");
        Assert.Equal(NewHash, CredentialStore.Load());
        Assert.Equal("42", Account.BalanceValue!.GetComponent<Label>()!.text);
        // Compares the whole body, so field names, their order and the unquoted amount are all
        // fixed. Assert.Single also fails if a second request went out.
        Assert.Equal("""{"authHash":"0123456789abcdef0123456789abcdef","amount":150000,"userName":"fruit_fan"}""", Assert.Single(server.Requests).BodyText);
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        probe.Dispose();
        ProcessState.Reset();
    }

    private void OpenForm()
    {
        // The form is switched on through its parent object, and the frame after it lets the newly
        // active components run before the call.
        Account.CashoutObject!.transform.parent!.gameObject.SetActive(true);
        host.Frame();
    }
}

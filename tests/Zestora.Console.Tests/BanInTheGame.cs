using App;
using Zestora.Console.Tests.Support;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Console.Tests;

/// <summary>A ban given in the console reaches the player: the game's own cash-out form, on the real home screen, shows the server's refusal.</summary>
[Collection("game")]
public sealed class BanInTheGame(ConsoleSite site) : IClassFixture<ConsoleSite>, IDisposable
{
    private readonly HeadlessHost host = GameTestHost.Create();

    private static Account Account => GameObject.FindWithTag(Zestora.Engine.Camera.MainCameraTag)!.GetComponent<Account>()!;

    private static Cashout Form => Account.CashoutObject!.GetComponent<Cashout>()!;

    [SkippableFact]
    public async Task Banning_a_player_makes_the_games_cash_out_form_show_the_refusal()
    {
        var browser = site.Browser;
        await site.ReadyOperatorAsync("bea", "payer");

        // ---- the game signs in as a new guest and earns a balance ----
        site.Server.Use();
        host.Load(ScreenNames.Welcome);
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true }, 10f), "the game did not sign in");
        var hash = CredentialStore.Load()!;
        var id = site.Server.User(hash).GetProperty("id").GetInt64();
        await site.Server.PostAsync("/api/user/play", $$"""{"authHash":"{{hash}}"}""");
        await site.Server.PostAsync("/api/user/collect", $$"""{"authHash":"{{hash}}","amount":5000}""");

        // ---- an operator bans the player in the console ----
        await using var context = await browser.CreateBrowserContextAsync();
        var page = await site.SignedInPageAsync(context, "bea");
        await site.OpenAsync(page, $"/players/{id}");
        await ConsoleSite.FillAsync(page, "input[name=reason]", "scripted collects");
        await ConsoleSite.ClickAndWaitAsync(page, "button.stop");
        Assert.Contains($"Player {id} is banned", await ConsoleSite.TextAsync(page, ".note.ok"), StringComparison.Ordinal);
        Assert.Equal("banned", await ConsoleSite.TextAsync(page, "h1 .badge"));

        // ---- the player asks for a payout in the game ----
        Account.CashoutObject!.transform.parent!.gameObject.SetActive(true);
        host.Frame();
        Form.FieldUserName.text = "fruit_fan";
        Form.FieldAmountStarCoin.text = "2000";
        Form.onSubmitForm();

        Assert.True(host.RunPacedUntil(() => Form.ErrorPanel.activeSelf, 10f), "the form showed no error");
        Assert.Equal("This account is suspended: its games, collects and cash-outs are refused.", Form.ErrorText.text);
        Assert.Equal(5000, site.Server.User(hash).GetProperty("balance").GetInt64());
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }
}

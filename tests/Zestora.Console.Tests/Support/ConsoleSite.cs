using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using PuppeteerSharp;
using Zestora.Server;
using Zestora.Server.Console;
using Zestora.Server.Data;
using Zestora.Testing;

namespace Zestora.Console.Tests.Support;

/// <summary>
/// The real game server with its console on loopback, a fresh SQLite file, and one chromium for
/// the class; each test opens browser contexts of its own (their cookies apart, as two browsers').
/// </summary>
public partial class ConsoleSite : IAsyncLifetime
{
    public const string OperatorPassword = "correct horse battery staple";

    private readonly string profile = Directory.CreateTempSubdirectory("zestora-chromium-").FullName;
    private IBrowser? browser;

    public ConsoleSite()
        : this(null)
    {
    }

    /// <summary>A site whose server takes further settings (on top of a console and a low cash-out minimum).</summary>
    protected ConsoleSite(Action<GameServerOptions>? configure) =>
        Server = new(options =>
        {
            (options.ConsoleUrls, options.CashoutMinAmount) = ("http://127.0.0.1:0", 1000);
            configure?.Invoke(options);
        });

    public GameServerFixture Server { get; }

    public Uri Console => Server.ConsoleAddress ?? throw new InvalidOperationException("The console did not start.");

    public IBrowser Browser
    {
        get
        {
            Skip.IfNot(Chromium.IsAvailable, Chromium.Missing);
            return browser ?? throw new InvalidOperationException("Chromium did not start.");
        }
    }

    public async Task InitializeAsync()
    {
        if (Chromium.IsAvailable)
        {
            browser = await Chromium.LaunchAsync(profile);
        }
    }

    public async Task DisposeAsync()
    {
        if (browser is not null)
        {
            await browser.CloseAsync();
            browser.Dispose();
        }
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(profile, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>`Zestora.Server operator add` on the server's database: the one-time password it printed.</summary>
    public async Task<string> AddOperatorAsync(string name, string role)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = await OperatorCommand.RunAsync(["add", name, "--role", role, "--db", Server.DatabasePath], _ => null, output, errors);
        Assert.True(code == 0, $"operator add failed: {errors}");
        return OneTimePassword().Match(output.ToString()).Groups[1].Value;
    }

    /// <summary>An operator past their first sign-in, whose password is <see cref="OperatorPassword"/>.</summary>
    public async Task ReadyOperatorAsync(string name, string role)
    {
        await AddOperatorAsync(name, role);
        await using var database = Database.Open(Server.DatabasePath);
        var operators = new OperatorStore(database);
        var row = await operators.FindAsync(name, CancellationToken.None);
        var audit = new AuditEntry(row!.Id, name, AuditActions.PasswordChanged, null, "operator " + name, "set by the test", "");
        await operators.SetPasswordAsync(row.Id, Passwords.Hash(OperatorPassword), mustChange: false, audit, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), CancellationToken.None);
    }

    /// <summary>A player made by the game's own calls: registered, a game collected for <paramref name="collected"/>, then a cash-out of <paramref name="cashout"/> as <paramref name="name"/>.</summary>
    public async Task<Player> PlayerWithPayoutAsync(long collected, long cashout, string name)
    {
        var registered = await CallAsync("/api/register/guest", """{"authHash":""}""");
        var hash = registered.GetProperty("authHash").GetString()!;
        var id = registered.GetProperty("id").GetInt64();
        await CallAsync("/api/user/play", $$"""{"authHash":"{{hash}}"}""");
        await CallAsync("/api/user/collect", $$"""{"authHash":"{{hash}}","amount":{{collected}}}""");
        var after = await CallAsync("/api/user/cashout/request", $$"""{"authHash":"{{hash}}","amount":{{cashout}},"userName":"{{name}}"}""");
        return new Player(id, hash, after.GetProperty("balance").GetInt64(), await NewestPayoutAsync(id));
    }

    public async Task<IPage> SignedInPageAsync(IBrowserContext context, string name, string password = OperatorPassword)
    {
        var page = await context.NewPageAsync();
        await page.GoToAsync(new Uri(Console, "/signin").ToString());
        await SubmitSignInAsync(page, name, password);
        return page;
    }

    public static async Task SubmitSignInAsync(IPage page, string name, string password)
    {
        await FillAsync(page, "#name", name);
        await FillAsync(page, "#password", password);
        await ClickAndWaitAsync(page, "button[type=submit].go");
    }

    /// <summary>Types into a field as a person would, after clearing what it held.</summary>
    public static async Task FillAsync(IPage page, string selector, string text)
    {
        await page.EvaluateFunctionAsync("s => { document.querySelector(s).value = ''; }", selector);
        await page.TypeAsync(selector, text);
    }

    /// <summary>Clicks what leads to another page and waits for it: that page's response.</summary>
    public static async Task<IResponse> ClickAndWaitAsync(IPage page, string selector)
    {
        var navigation = page.WaitForNavigationAsync();
        await page.ClickAsync(selector);
        return await navigation;
    }

    /// <summary>Submits a form built in the page, as a hand-made request would: every field as given.</summary>
    public static async Task<IResponse> PostFormAsync(IPage page, string action, IDictionary<string, string> fields)
    {
        var navigation = page.WaitForNavigationAsync();
        await page.EvaluateFunctionAsync("""
            (action, fields) => {
                const form = document.createElement('form');
                form.method = 'post';
                form.action = action;
                for (const [name, value] of Object.entries(fields)) {
                    const input = document.createElement('input');
                    input.type = 'hidden';
                    input.name = name;
                    input.value = value;
                    form.append(input);
                }
                document.body.append(form);
                form.submit();
            }
            """, action, fields);
        return await navigation;
    }

    /// <summary>The page's anti-forgery token, from any of its forms (the sign-out form is on every page).</summary>
    public static Task<string> FormTokenAsync(IPage page) =>
        page.EvaluateExpressionAsync<string>("document.querySelector('input[name=__RequestVerificationToken]').value");

    public async Task<IResponse> OpenAsync(IPage page, string path) => await page.GoToAsync(new Uri(Console, path).ToString());

    public static Task<string> TextAsync(IPage page, string selector) =>
        page.EvaluateFunctionAsync<string>("s => document.querySelector(s)?.textContent.trim() ?? ''", selector);

    /// <summary>Another cash-out of the same player: the player with that payout.</summary>
    public async Task<Player> CashOutAsync(Player player, long amount, string name)
    {
        var after = await CallAsync("/api/user/cashout/request", $$"""{"authHash":"{{player.Hash}}","amount":{{amount}},"userName":"{{name}}"}""");
        return player with { Balance = after.GetProperty("balance").GetInt64(), PayoutId = await NewestPayoutAsync(player.Id) };
    }

    /// <summary>A payout paid (with a reference) or refused (with a reason) by an operator, straight on the database.</summary>
    public async Task DecideAsync(string operatorName, long payout, string? reference = null, string? reason = null)
    {
        await using var database = Database.Open(Server.DatabasePath);
        var row = await new OperatorStore(database).FindAsync(operatorName, CancellationToken.None);
        var by = new ActingOperator(row!.Id, row.Name, "127.0.0.1");
        var desk = new PayoutDesk(database);
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var outcome = reference is not null
            ? await desk.PayAsync(payout, reference, by, now, CancellationToken.None)
            : await desk.RefuseAsync(payout, reason!, by, now, CancellationToken.None);
        Assert.True(outcome.Done, $"payout {payout} was not decided");
    }

    private async Task<long> NewestPayoutAsync(long player)
    {
        await using var database = Database.Open(Server.DatabasePath);
        var payouts = await new PayoutDesk(database).OfPlayerAsync(player, 1, CancellationToken.None);
        return Assert.Single(payouts).Id;
    }

    private async Task<JsonElement> CallAsync(string path, string body)
    {
        var (status, text) = await Server.PostAsync(path, body);
        Assert.True(status == HttpStatusCode.OK, $"{path}: {(int)status} {text}");
        return JsonDocument.Parse(text).RootElement.GetProperty("data").Clone();
    }

    [GeneratedRegex("One-time password: (\\S+)")]
    private static partial Regex OneTimePassword();
}

using Zestora.Console.Tests.Support;

namespace Zestora.Console.Tests;

/// <summary>An operator's way in, in chromium: the one-time password from the command line, a wrong password, their own.</summary>
public sealed class SignIn(ConsoleSite site) : IClassFixture<ConsoleSite>
{
    [SkippableFact]
    public async Task Wrong_then_right_and_the_one_time_password_leads_only_to_choosing_ones_own()
    {
        var browser = site.Browser;
        var oneTime = await site.AddOperatorAsync("alice", "payer");
        await using var context = await browser.CreateBrowserContextAsync();
        var page = await context.NewPageAsync();

        // ---- any page asks for a sign-in first ----
        await site.OpenAsync(page, "/payouts");
        Assert.Equal("/signin", new Uri(page.Url).AbsolutePath);

        // ---- a wrong password ----
        await ConsoleSite.SubmitSignInAsync(page, "alice", "not-the-password");
        Assert.Equal("Wrong operator name or password.", await ConsoleSite.TextAsync(page, ".note.bad"));
        Assert.Equal("", await page.EvaluateExpressionAsync<string>("document.querySelector('#password').value"));

        // ---- the one-time password: straight to choosing a password, nothing else opens ----
        await ConsoleSite.SubmitSignInAsync(page, "alice", oneTime);
        Assert.Equal("/password", new Uri(page.Url).AbsolutePath);
        await site.OpenAsync(page, "/payouts");
        Assert.Equal("/password", new Uri(page.Url).AbsolutePath);

        // ---- their own password, then the page asked for first ----
        await ConsoleSite.FillAsync(page, "#current", oneTime);
        await ConsoleSite.FillAsync(page, "#new", ConsoleSite.OperatorPassword);
        await ConsoleSite.FillAsync(page, "#confirmation", ConsoleSite.OperatorPassword);
        await ConsoleSite.ClickAndWaitAsync(page, "button[type=submit].go");
        Assert.Equal("/", new Uri(page.Url).AbsolutePath);
        Assert.Contains("Your password is changed.", await ConsoleSite.TextAsync(page, ".note.ok"), StringComparison.Ordinal);
        Assert.Equal("alice", await ConsoleSite.TextAsync(page, ".who a"));

        // ---- the one-time password is spent ----
        await ConsoleSite.ClickAndWaitAsync(page, ".who button");
        await ConsoleSite.SubmitSignInAsync(page, "alice", oneTime);
        Assert.Equal("Wrong operator name or password.", await ConsoleSite.TextAsync(page, ".note.bad"));
    }
}

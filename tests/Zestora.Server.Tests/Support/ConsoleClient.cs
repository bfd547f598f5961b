using System.Net;
using System.Text.RegularExpressions;
using Zestora.Server.Console;
using Zestora.Server.Data;

namespace Zestora.Server.Tests.Support;

/// <summary>
/// One operator's browser, without the browser: its own cookies, the anti-forgery token of the
/// last page it read, redirects followed by hand so each answer can be looked at.
/// </summary>
public sealed partial class ConsoleClient : IDisposable
{
    public const string Password = "a long enough password";

    private readonly HttpClient client;

    /// <param name="forwardedFor">The address a proxy in front of the console would name as this browser's.</param>
    public ConsoleClient(Uri console, string? forwardedFor = null)
    {
        client = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
        {
            BaseAddress = console,
            Timeout = TimeSpan.FromSeconds(60),
        };
        if (forwardedFor is not null)
        {
            client.DefaultRequestHeaders.Add("X-Forwarded-For", forwardedFor);
        }
    }

    /// <summary>The token of the last page read, as its forms would send it.</summary>
    public string? Token { get; private set; }

    /// <summary>An operator made as the command line makes one, already past the one-time password.</summary>
    internal static async Task AddOperatorAsync(string database, string name, OperatorRole role)
    {
        await using var db = Database.Open(database);
        var operators = new OperatorStore(db);
        var audit = new AuditEntry(null, "test", AuditActions.OperatorAdded, null, "operator " + name, "", "");
        var id = await operators.AddAsync(name, role, Passwords.Hash(Password), audit, 0, CancellationToken.None);
        await operators.SetPasswordAsync(id!.Value, Passwords.Hash(Password), mustChange: false, audit, 0, CancellationToken.None);
    }

    public static async Task<ConsoleClient> SignedInAsync(Uri console, string name)
    {
        var client = new ConsoleClient(console);
        var reply = await client.SignInAsync(name, Password);
        Assert.True(reply.Status == HttpStatusCode.Redirect, $"{name} could not sign in: {reply}");
        return client;
    }

    public async Task<ConsoleReply> SignInAsync(string name, string password)
    {
        await GetAsync("/signin");
        return await PostAsync("/signin", new() { ["Name"] = name, ["Password"] = password });
    }

    public async Task<ConsoleReply> GetAsync(string path)
    {
        using var response = await client.GetAsync(path);
        return await ReadAsync(response);
    }

    /// <summary>Posts a form with the last page's token (unless <paramref name="withToken"/> is false).</summary>
    public async Task<ConsoleReply> PostAsync(string path, Dictionary<string, string> fields, bool withToken = true)
    {
        if (withToken && Token is not null)
        {
            fields["__RequestVerificationToken"] = Token;
        }
        using var content = new FormUrlEncodedContent(fields);
        using var response = await client.PostAsync(path, content);
        return await ReadAsync(response);
    }

    /// <summary>Posts, then reads the page the answer sends the browser to (where the outcome's note is).</summary>
    public async Task<ConsoleReply> PostAndFollowAsync(string path, Dictionary<string, string> fields)
    {
        var reply = await PostAsync(path, fields);
        return reply.Location is { } next ? await GetAsync(next) : reply;
    }

    public void Dispose() => client.Dispose();

    private async Task<ConsoleReply> ReadAsync(HttpResponseMessage response)
    {
        var html = await response.Content.ReadAsStringAsync();
        if (TokenField().Match(html) is { Success: true } token)
        {
            Token = token.Groups[1].Value;
        }
        return new ConsoleReply(response.StatusCode, html, response.Headers.Location?.OriginalString, response.Headers.TryGetValues("Set-Cookie", out var cookies) ? [.. cookies] : []);
    }

    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}

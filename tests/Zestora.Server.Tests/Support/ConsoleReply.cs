using System.Net;
using System.Text.RegularExpressions;

namespace Zestora.Server.Tests.Support;

/// <summary>One answer of the console: status, page, where it redirects, the cookies it sets.</summary>
public sealed partial record ConsoleReply(HttpStatusCode Status, string Html, string? Location, string[] Cookies)
{
    /// <summary>The note of success on the page, or "".</summary>
    public string Done => Note("ok");

    /// <summary>The note of what went wrong on the page, or "".</summary>
    public string Problem => Note("bad");

    public string Heading => Heading1().Match(Html) is { Success: true } m ? WebUtility.HtmlDecode(m.Groups[1].Value.Trim()) : "";

    public override string ToString() => $"{(int)Status} {Location} {Heading}";

    private string Note(string kind) =>
        Regex.Match(Html, $"<p class=\"note {kind}\"[^>]*>(.*?)</p>", RegexOptions.Singleline) is { Success: true } m
            ? WebUtility.HtmlDecode(m.Groups[1].Value.Trim())
            : "";

    [GeneratedRegex("<h1>(.*?)<", RegexOptions.Singleline)]
    private static partial Regex Heading1();
}

using System.Net;
using System.Text.Json;

namespace Zestora.Server.Tests.Support;

/// <summary>One answer of the server: status, raw text and, when it is JSON, the parsed document.</summary>
public sealed record Reply(HttpStatusCode Status, string Text, string? ContentType)
{
    public JsonElement Json => JsonDocument.Parse(Text).RootElement;

    public JsonElement Data => Json.GetProperty("data");

    public string Description => Json.GetProperty("error").GetProperty("description").GetString()!;

    public string ErrorType => Json.GetProperty("error").GetProperty("type").GetString()!;

    public long Long(string member) => Data.GetProperty(member).GetInt64();

    /// <summary>The game a play answer opened.</summary>
    public long GameId => Json.GetProperty("gameId").GetInt64();

    public override string ToString() => $"{(int)Status} {Text}";
}

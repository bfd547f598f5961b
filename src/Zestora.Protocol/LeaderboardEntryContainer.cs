using System.Text.Json.Serialization;

namespace Zestora.Protocol;

/// <summary>The answer of a report: the account's entry on that board after it.</summary>
public sealed class LeaderboardEntryContainer
{
    public int statusCode;

    [JsonRequired]
    public LeaderboardEntry data = new();
}

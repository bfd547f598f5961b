using System.Text.Json.Serialization;

namespace Zestora.Protocol;

/// <summary>The answer of a top request: the board's best entries, best first.</summary>
public sealed class LeaderboardTopContainer
{
    public int statusCode;

    [JsonRequired]
    public LeaderboardTop data = new();
}

using System.Text.Json.Serialization;

namespace Zestora.Protocol;

/// <summary>One account's best on a board; an entry read without any of its members is unreadable.</summary>
public sealed class LeaderboardEntry
{
    /// <summary>Competition rank: equal scores share a rank, the next rank skips.</summary>
    [JsonRequired]
    public long rank;

    [JsonRequired]
    public int playerId;

    [JsonRequired]
    public string userName = "";

    [JsonRequired]
    public long score;
}

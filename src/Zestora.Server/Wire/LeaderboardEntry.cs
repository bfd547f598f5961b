namespace Zestora.Server.Wire;

internal sealed class LeaderboardEntry
{
    /// <summary>Competition rank: equal scores share a rank, the next rank skips.</summary>
    public long Rank { get; set; }
    public int PlayerId { get; set; }
    public string UserName { get; set; } = "";
    public long Score { get; set; }
}

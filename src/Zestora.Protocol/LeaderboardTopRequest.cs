namespace Zestora.Protocol;

/// <summary>The body of a request for a board's best entries.</summary>
public sealed class LeaderboardTopRequest
{
    public string leaderboardId = "";
    public int limit = 10;
}

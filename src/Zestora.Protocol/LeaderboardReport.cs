namespace Zestora.Protocol;

/// <summary>The body of a leaderboard report: a score for one board, kept if it is the account's best.</summary>
public sealed class LeaderboardReport
{
    public string authHash = "";
    public string leaderboardId = "";
    public long score;
}

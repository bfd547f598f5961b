/*
 * Reports a score to a named leaderboard; null strings are refused.
 */
namespace Zestora.Server.Wire;

internal sealed class LeaderboardReport
{
    public string AuthHash { get; set; } = "";
    public string LeaderboardId { get; set; } = "";
    public long Score { get; set; }
}

/*
 * Pairs a leaderboard id with entries, nested as LeaderboardTopContainer's data.
 */
namespace Zestora.Server.Wire;

internal sealed class LeaderboardTop
{
    public string LeaderboardId { get; set; } = "";
    public List<LeaderboardEntry> Entries { get; set; } = [];
}

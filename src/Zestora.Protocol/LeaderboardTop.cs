/*
 * Pairs a board's id with its entries, as LeaderboardTopContainer's data.
 */
namespace Zestora.Protocol;

public sealed class LeaderboardTop
{
    public string leaderboardId = "";
    public List<LeaderboardEntry> entries = [];
}

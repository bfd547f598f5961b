/*
 * Asks for a leaderboard's top rows; JSON without limit keeps 10.
 */
namespace Zestora.Server.Wire;

internal sealed class LeaderboardTopRequest
{
    public string LeaderboardId { get; set; } = "";
    public int Limit { get; set; } = 10;
}

/*
 * Wraps a single leaderboard entry and a status code for JSON.
 */
namespace Zestora.Server.Wire;

internal sealed class LeaderboardEntryContainer
{
    public int StatusCode { get; set; }
    public LeaderboardEntry Data { get; set; } = new();
}

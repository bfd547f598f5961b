/*
 * Wraps LeaderboardTop with a status code; registered as a JSON root.
 */
namespace Zestora.Server.Wire;

internal sealed class LeaderboardTopContainer
{
    public int StatusCode { get; set; }
    public LeaderboardTop Data { get; set; } = new();
}

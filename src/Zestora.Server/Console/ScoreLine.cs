namespace Zestora.Server.Console;

/// <summary>One leaderboard entry: a player's best on a board.</summary>
internal sealed record ScoreLine(string Board, long AccountId, long Score, long UpdatedAt, bool Banned);

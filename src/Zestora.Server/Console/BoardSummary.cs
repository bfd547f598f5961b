namespace Zestora.Server.Console;

/// <summary>A leaderboard: how many players it ranks and its best score.</summary>
internal sealed record BoardSummary(string Board, long Entries, long Best);

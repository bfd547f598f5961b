namespace Zestora.Game;

/// <summary>One line of a leaderboard: competition rank (equal scores share one), the player's name, the score.</summary>
public sealed record LeaderboardRow(long Rank, string UserName, long Score);

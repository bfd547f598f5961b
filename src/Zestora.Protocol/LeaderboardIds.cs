namespace Zestora.Protocol;

/// <summary>The game's two leaderboards: the best score, and the best level whose target a run reached.</summary>
public static class LeaderboardIds
{
    public const string BestScore = "best_score";
    public const string BestLevel = "best_level";
}

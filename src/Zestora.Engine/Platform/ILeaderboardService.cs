namespace Zestora.Engine;

/// <summary>
/// The platform's leaderboard service. Completion callbacks run on the frame thread, and at most
/// once each.
/// </summary>
public interface ILeaderboardService
{
    bool IsSignedIn { get; }

    void SignIn(Action<bool> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);

    void ShowLeaderboard();
}

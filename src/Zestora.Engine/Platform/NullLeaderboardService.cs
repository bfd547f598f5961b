namespace Zestora.Engine;

/// <summary>No leaderboard service: signing in and reporting fail at once, showing does nothing.</summary>
public sealed class NullLeaderboardService : ILeaderboardService
{
    public bool IsSignedIn => false;

    public void SignIn(Action<bool> done) => done(false);

    public void ReportScore(long score, string leaderboardId, Action<bool> done) => done(false);

    public void ShowLeaderboard()
    {
    }
}

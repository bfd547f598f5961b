using Zestora.Engine;

namespace Zestora.Testing;

/// <summary>A leaderboard that answers at once with the outcome a test chose, and remembers what it was asked.</summary>
public sealed class RecordingLeaderboard : ILeaderboardService
{
    public bool SignInSucceeds { get; set; } = true;

    public bool ReportSucceeds { get; set; } = true;

    public bool IsSignedIn { get; set; }

    public int SignInCount { get; private set; }

    public int ShowCount { get; private set; }

    public List<(long Score, string LeaderboardId)> Reports { get; } = new();

    public void SignIn(Action<bool> done)
    {
        SignInCount++;
        IsSignedIn |= SignInSucceeds;
        done(SignInSucceeds);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Reports.Add((score, leaderboardId));
        done(ReportSucceeds);
    }

    public void ShowLeaderboard() => ShowCount++;
}

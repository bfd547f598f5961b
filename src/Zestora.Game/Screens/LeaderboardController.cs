using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Reports the best score and the best level (the preferences the level result writes) to the
/// platform's leaderboard service, and opens its leaderboard screen. Reports while signed out are
/// skipped; nothing is retried.
/// </summary>
public class LeaderboardController : Behaviour
{
    public const string ShowLog = "ShowLB_Android";
    public const string ReportedLog = "Update Score Success";
    public const string ReportFailedLog = "Update Score Fail";

    // ---- settings: the service's leaderboard identifiers ----
    public string leaderboard_HiScore = "";
    public string leaderboard_HiLevel = "";

    private static ILeaderboardService Service => Zestora.Engine.Engine.Current.Services.Leaderboard;

    public void LogIn() => Service.SignIn(success =>
    {
        if (success)
        {
            OnAddScoreToLeaderBorad();
            OnAddLevelToLeaderBorad();
        }
    });

    /// <summary>Reports both values and opens the leaderboard at once, without waiting for the reports.</summary>
    public void ShowLeaderBoard_Android()
    {
        OnAddScoreToLeaderBorad();
        OnAddLevelToLeaderBorad();
        Service.ShowLeaderboard();
        GameLog.Write(ShowLog);
    }

    public void OnAddScoreToLeaderBorad() => Report(WinUI.BestKey, leaderboard_HiScore);

    public void OnAddLevelToLeaderBorad() => Report(WinUI.BestLevelsKey, leaderboard_HiLevel);

    public void OnLogOut()
    {
    }

    public void ShowLeaderBoard()
    {
    }

    private static void Report(string key, string leaderboardId)
    {
        var service = Service;
        if (!service.IsSignedIn)
        {
            return;
        }

        // The answer may come after this screen is gone; the log outlives it.
        service.ReportScore(PlayerPrefs.GetInt(key, 0), leaderboardId, success => GameLog.Write(success ? ReportedLog : ReportFailedLog));
    }
}

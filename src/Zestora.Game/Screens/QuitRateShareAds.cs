using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Buttons that quit the app, open the rating page, or ask the leaderboard controller for its board.</summary>
public class QuitRateShareAds : Behaviour
{
    /// <summary>The rating page's address (setting).</summary>
    public string URLShare = "";

    public void QuitGame() => Application.Quit();

    public void RateGame() => Application.OpenURL(URLShare);

    /// <summary>Reaches <see cref="LeaderboardController.ShowLeaderBoard"/>, which shows nothing; bind ShowLeaderBoard_Android to open the board.</summary>
    public void ShowLB() => FindObjectOfType<LeaderboardController>()?.ShowLeaderBoard();
}

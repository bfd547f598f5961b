/*
 * Covers LeaderboardController, which sends the saved best score and best level to a service, and
 * LeaderboardPanel, which turns rows into text. The constructor installs the recording service,
 * creates the controller with its two board ids, stores the best values and runs a frame. The
 * controller tests then read what the service recorded and what the host logged. The panel test
 * builds its own panel from bare labels and does not go through the service.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The leaderboard controller against a recording service, and the panel that shows a board.</summary>
[Collection("game")]
public sealed class LeaderboardTests : IDisposable
{
    private const string ScoreBoard = "hi_score";
    private const string LevelBoard = "hi_level";

    private readonly HeadlessHost host = GameTestHost.Create();
    private readonly RecordingLeaderboard service = new();
    private readonly LeaderboardController controller;

    public LeaderboardTests()
    {
        // Set before the controller is created, so the recorder is in place whenever the
        // controller looks for a service.
        host.Services.Leaderboard = service;
        controller = new GameObject("Leaderboard").AddComponent<LeaderboardController>();
        controller.leaderboard_HiScore = ScoreBoard;
        controller.leaderboard_HiLevel = LevelBoard;
        // The two stored values differ, so a value sent to the wrong board shows up in the
        // reports.
        PlayerPrefs.SetInt(WinUI.BestKey, 1250);
        PlayerPrefs.SetInt(WinUI.BestLevelsKey, 7);
        host.Frame();
    }

    [Fact]
    public void Signed_out_reports_nothing_and_logs_nothing()
    {
        controller.OnAddScoreToLeaderBorad();
        controller.OnAddLevelToLeaderBorad();

        Assert.Empty(service.Reports);
        Assert.Empty(host.Log.Lines);
    }

    [Theory]
    [InlineData(true, LeaderboardController.ReportedLog)]
    [InlineData(false, LeaderboardController.ReportFailedLog)]
    public void Signed_in_each_value_goes_to_its_board_and_the_answer_is_logged(bool succeeds, string line)
    {
        service.IsSignedIn = true;
        service.ReportSucceeds = succeeds;

        controller.OnAddScoreToLeaderBorad();
        controller.OnAddLevelToLeaderBorad();

        // A failing service still records both reports; only the logged line differs, and it
        // appears once for each report.
        Assert.Equal([(1250L, ScoreBoard), (7L, LevelBoard)], service.Reports);
        Assert.Equal([line, line], host.Log.Lines);
    }

    [Fact]
    public void Showing_the_board_reports_both_values_then_opens_it()
    {
        service.IsSignedIn = true;

        controller.ShowLeaderBoard_Android();

        Assert.Equal(2, service.Reports.Count);
        Assert.Equal(1, service.ShowCount);
        // The order of the lines shows that both reports were answered before the board was
        // opened.
        Assert.Equal([LeaderboardController.ReportedLog, LeaderboardController.ReportedLog, LeaderboardController.ShowLog], host.Log.Lines);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Signing_in_reports_both_values_only_when_it_succeeds(bool succeeds, int reports)
    {
        service.SignInSucceeds = succeeds;

        controller.LogIn();

        Assert.Equal(1, service.SignInCount);
        // Signing in sends the reports by itself, two on success and none on failure, without a
        // call to the OnAdd methods.
        Assert.Equal(reports, service.Reports.Count);
    }

    [Fact]
    public void The_rating_buttons_leaderboard_action_and_the_plain_show_do_nothing()
    {
        // Signed in on purpose, so that being signed out cannot be the reason why nothing is
        // reported.
        service.IsSignedIn = true;
        new GameObject("Buttons").AddComponent<QuitRateShareAds>().ShowLB();
        controller.ShowLeaderBoard();
        controller.OnLogOut();

        Assert.Equal(0, service.ShowCount);
        Assert.Empty(service.Reports);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void The_panel_lists_the_top_rows_of_each_board_it_knows()
    {
        var panel = PanelWith(ScoreBoard, LevelBoard);
        panel.ShowLoading();
        Assert.True(panel.IsOpen);
        Assert.Equal(LeaderboardPanel.LoadingText, panel.StatusText.text);

        var rows = Enumerable.Range(1, 7).Select(i => new LeaderboardRow(i, "Player number " + i + " with a long name", 1000 - i)).ToList();
        // The scores run from 999 down to 993; this makes the second row tie with the first, 999
        // instead of 998, under the same rank.
        rows[1] = rows[1] with { Rank = 1, Score = 999 };
        panel.ShowBoard(ScoreBoard, rows);
        panel.ShowBoard(LevelBoard, []);
        // An id missing from BoardIds must neither throw nor alter the two known boards.
        panel.ShowBoard("unknown", rows);

        var names = panel.BoardNames[0].text.Split('\n');
        Assert.Equal(5, names.Length);
        Assert.Equal("1. Player number 1…", names[0]);
        // The number in front comes from the row's Rank and not from its position, so the tied
        // second row also starts with 1.
        Assert.StartsWith("1. ", names[1]);
        Assert.Equal("999\n999\n997\n996\n995", panel.BoardScores[0].text);
        Assert.Equal(LeaderboardPanel.EmptyText, panel.BoardNames[1].text);
        Assert.Equal("", panel.StatusText.text);

        panel.ShowUnavailable();
        Assert.Equal(LeaderboardPanel.UnavailableText, panel.StatusText.text);
        panel.Close();
        Assert.False(panel.IsOpen);
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>
    /// The three lists run in parallel: the board at index i in BoardIds is shown by the labels at
    /// index i in BoardNames and BoardScores. The panel starts inactive, so ShowLoading has to open
    /// it.
    /// </summary>
    private static LeaderboardPanel PanelWith(params string[] boards)
    {
        var panel = new GameObject("LeaderboardHolder").AddComponent<LeaderboardPanel>();
        panel.Panel = new GameObject("Panel");
        panel.Panel.SetActive(false);
        panel.StatusText = new GameObject("Status").AddComponent<Label>();
        foreach (var board in boards)
        {
            panel.BoardIds.Add(board);
            panel.BoardNames.Add(new GameObject("Names").AddComponent<Label>());
            panel.BoardScores.Add(new GameObject("Scores").AddComponent<Label>());
        }

        return panel;
    }
}

/*
 * Checks the result panel twice over: first WinUI alone on a bare game object, with its button
 * methods called directly, then on the real play screen, where RunRig lets a one-second run end.
 * GlobalValues carries the level, score and stars into the panel, so the tests fill it before
 * Panel runs the first frame. What was recorded is read back from disk through a new FileUtils,
 * not from the live table. The state is static, and the shared collection keeps these tests from
 * running beside others that use it.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The level result: what the panel records and where its buttons lead, and how the board opens it.</summary>
[Collection("game")]
public sealed class LevelResultTests
{
    // ---- the result panel on its own ----

    [Fact]
    public void Home_records_the_level_and_unlocks_only_the_next_one()
    {
        using var host = GameTestHost.Create();
        var maps = DefaultLevels.Build();
        // A second record of level 5 after level 6: the walk stops at 6, so it must stay as it is.
        var stray = new Map { Level = 5, Locked = true, Fruits = [1, 2, 3, 4, 5] };
        // Index 6 is right behind level 6, so in the stored file the stray is entry 6 and level 7
        // moves to entry 7.
        maps.Insert(6, stray);
        GlobalValues.Maps = maps;
        GlobalValues.level = 5;
        GlobalValues.BestScore = 2600;
        GlobalValues.Stars = 2;

        var result = Panel(host);
        result.Home();
        // The file is written within the button call, but the screen change needs a frame to show
        // in activeName.
        host.Frame();

        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
        var stored = new FileUtils { path = FileUtils.DefaultPath }.load();
        var level5 = stored[4];
        Assert.Equal((5, 2600, 2), (level5.Level, level5.HightScore, level5.Stars));
        Assert.False(stored[5].Locked);
        // Matching records by level number alone would have given the stray the score 2600 and two
        // stars as well.
        Assert.Equal((5, 0, 0, true), (stored[6].Level, stored[6].HightScore, stored[6].Stars, stored[6].Locked));
        Assert.All(stored.Skip(7), m => Assert.True(m.Locked));
    }

    [Theory]
    [InlineData(3, 1, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(0, 0, 0)]
    public void A_levels_stars_are_only_ever_raised(int stored, int earned, int kept)
    {
        using var host = GameTestHost.Create();
        var maps = DefaultLevels.Build();
        maps[1].Stars = stored;
        GlobalValues.Maps = maps;
        GlobalValues.level = 2;
        GlobalValues.Stars = earned;

        // The larger of the two counts is kept: 3 stored against 1 earned stays 3, while 1 against
        // 2 becomes 2.
        Panel(host).Home();

        Assert.Equal(kept, new FileUtils { path = FileUtils.DefaultPath }.load()[1].Stars);
    }

    [Theory]
    [InlineData(5, 6)]
    [InlineData(84, 1)]
    public void Next_records_the_level_and_plays_the_one_after_it(int level, int next)
    {
        using var host = GameTestHost.Create();
        GlobalValues.Maps = DefaultLevels.Build();
        GlobalValues.level = level;
        GlobalValues.BestScore = 7000;

        // Level 84 is the last in the table, so the one after it wraps round to level 1.
        Panel(host).Next();
        host.Frame();

        Assert.Equal(ScreenNames.Play, Screens.activeName);
        Assert.Equal(next, GlobalValues.level);
        Assert.Equal(7000, new FileUtils { path = FileUtils.DefaultPath }.load()[level - 1].HightScore);
    }

    [Fact]
    public void Retry_plays_the_level_again_and_records_nothing()
    {
        using var host = GameTestHost.Create();
        GlobalValues.Maps = DefaultLevels.Build();
        GlobalValues.level = 4;

        Panel(host).Retry();
        host.Frame();

        Assert.Equal(ScreenNames.Play, Screens.activeName);
        Assert.Equal(4, GlobalValues.level);
        // The host starts without a level file, so a missing file proves that neither opening the
        // panel nor Retry saved anything.
        Assert.False(File.Exists(FileUtils.DefaultPath));
    }

    [Fact]
    public void While_open_the_panel_keeps_the_best_score_and_the_highest_level_seen()
    {
        using var host = GameTestHost.Create();
        // Three different numbers show which one wins: the score of 1000 beats the level's 800,
        // and that result replaces the stored 5000.
        PlayerPrefs.SetInt(WinUI.BestKey, 5000);
        GlobalValues.level = 12;
        GlobalValues.BestScore = 800;
        GlobalValues.Score = 1000;
        GlobalValues.cdstart = true;
        var panel = Panel(host);

        // "best" follows the level's own record, so it may go down.
        Assert.Equal(1000, PlayerPrefs.GetInt(WinUI.BestKey));
        Assert.Equal(1000, GlobalValues.BestScore);
        Assert.False(GlobalValues.cdstart);
        Assert.Equal(12, PlayerPrefs.GetInt(WinUI.BestLevelsKey));

        // A second frame with new values shows that the panel keeps updating while open: the score
        // rises to 1200, but level 3 does not lower the stored 12.
        GlobalValues.level = 3;
        GlobalValues.Score = 1200;
        host.Frame();
        Assert.Equal(12, PlayerPrefs.GetInt(WinUI.BestLevelsKey));
        Assert.Equal(1200, PlayerPrefs.GetInt(WinUI.BestKey));
        Assert.True(panel.IsAlive);
    }

    // ---- the board opens it ----

    [Theory]
    [InlineData(2000, 1)]
    [InlineData(2499, 1)]
    [InlineData(2500, 2)]
    [InlineData(2999, 2)]
    [InlineData(3000, 3)]
    public void A_run_that_reaches_its_target_is_recorded_at_its_end_with_the_dialogs_grade(int score, int stars)
    {
        // With a target of 2000, each further 500 points is worth a star up to three: 2499 is
        // still one, 2500 makes two and 3000 makes three.
        using var rig = new RunRig(limitTime: 1f, level: 1, targetScore: 2000).OpenAndStart();
        // Set by hand once the countdown runs, so the grade depends on no played chain.
        GlobalValues.Score = score;
        rig.RunToEnd();
        rig.Host.Frame();

        // Recorded before any button: whatever the player presses next keeps it.
        var stored = new FileUtils { path = FileUtils.DefaultPath }.load();
        Assert.Equal((score, stars, false), (stored[0].HightScore, stored[0].Stars, stored[1].Locked));
        Assert.True(stored[2].Locked);

        var dialog = rig.GameOver.LevelResult!.Dialog;
        // The file already holds the result while the dialog is still hidden.
        Assert.False(dialog.gameObject.activeInHierarchy);
        // The header's score sounded once as it reached the target; the dialog's stars sound after it.
        var rankBeforeDialog = rig.Played(GameAssets.SoundRank);
        Assert.Equal(1, rankBeforeDialog);
        Assert.True(rig.Host.RunUntil(() => GlobalValues.isWinUI, 6f), "the result dialog never opened");
        // Gives the stars time to open and sound before they are counted.
        rig.Host.RunFor(2f);

        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.ScoreText!.text);
        // The enum counts from zero: one star is value 0 and three stars are value 2.
        Assert.Equal((FinishDialogue.StarsNumber)(stars - 1), dialog.starsNumber);
        Animator[] shown = [dialog.firstStarFading1!, dialog.secondStarFading1!, dialog.thirdStarFading1!];
        Assert.Equal(stars, shown.Count(a => a.IsInState("Open")));
        // The header's own sound is taken off, which leaves one for each star.
        Assert.Equal(stars, rig.Played(GameAssets.SoundRank) - rankBeforeDialog);
        Assert.True(dialog.finishDialogueAnimator!.IsInState("Open"));
    }

    [Fact]
    public void Next_on_the_result_dialog_plays_the_level_it_unlocked()
    {
        using var rig = new RunRig(limitTime: 1f, level: 1, targetScore: 2000).OpenAndStart();
        GlobalValues.Score = 2600;
        rig.RunToEnd();
        Assert.True(rig.Host.RunUntil(() => GlobalValues.isWinUI, 6f));
        rig.Host.RunFor(1f);

        // No server here, so the connection overlay covers the screen: press the button's own actions.
        MachineryRig.Named("PanelCanvas/LevelResult/ResultDialog/Panel/Next").GetComponent<AnimatedButton>()!.onClick.Invoke();
        rig.Host.Frames(2);

        Assert.Equal(ScreenNames.Play, Screens.activeName);
        Assert.Equal(2, GlobalValues.level);
        // The new run has level 2's target, not the 2000 the rig set for level 1.
        Assert.Equal(1600, GlobalValues.TargetScore);
        Assert.False(rig.GameOver.GameOverUI.activeSelf);
    }

    [Fact]
    public void A_run_below_its_target_opens_no_result_and_leaves_the_next_level_locked()
    {
        using var rig = new RunRig(limitTime: 1f, level: 1, targetScore: 2000).OpenAndStart();
        // One point short of the target, the closest a run can come and still fail.
        GlobalValues.Score = 1999;
        rig.RunToEnd();
        // As long as the winning runs above are given to open their dialog, so a late one would be
        // caught.
        rig.Host.RunFor(6f);

        Assert.False(rig.GameOver.LevelResult!.gameObject.activeSelf);
        Assert.False(GlobalValues.isWinUI);
        Assert.False(File.Exists(FileUtils.DefaultPath));
        Assert.True(GlobalValues.Maps![1].Locked);
        Assert.Equal(0, GlobalValues.Stars);

        rig.GameOver.GameOverUI_Restart();
        rig.Host.Frames(2);
        Assert.Equal(1, GlobalValues.level);
    }

    /// <summary>
    /// Set GlobalValues before calling this: the frame it runs already makes the panel act on the
    /// score and level.
    /// </summary>
    private static WinUI Panel(HeadlessHost host)
    {
        var panel = new GameObject("LevelResult").AddComponent<WinUI>();
        host.Frame();
        return panel;
    }
}

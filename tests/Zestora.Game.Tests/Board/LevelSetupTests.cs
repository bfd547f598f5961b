/*
 * Checks how GlobalValues takes a level's settings from the map table and when it clears the
 * previous run. The tests fill the static fields, load a stand-alone play screen holding one
 * GlobalValues component, and read the same static fields back. Settings arrive during the load,
 * while the run's own state is reset by the first frame, so the order of Load and Frame matters in
 * each test.
 */
using Zestora.Engine;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class LevelSetupTests : IDisposable
{
    private readonly EffectsRig rig = new();
    /// <summary>
    /// Two records share level 22. The expected target of 4800, not 1, shows that the first match
    /// in list order wins.
    /// </summary>
    private readonly List<Map> maps =
    [
        new() { Level = 7, TargetScore = 2300, LimitTime = 73f, Fruits = [1, 2, 3, 4, 7], Freeze = 2, HightScore = 150 },
        new() { Level = 22, TargetScore = 4800, LimitTime = 103f, Fruits = [1, 2, 3, 4, 5], Freeze = 5, Power1 = 1, Power2 = 3, Power3 = 2, HightScore = 0 },
        new() { Level = 22, TargetScore = 1, LimitTime = 1f, Fruits = [8, 8, 8, 8, 8] },
    ];

    /// <summary>
    /// Registered under the name "play", so loading that screen builds only a GlobalValues object,
    /// with no board that could change the score or countdown.
    /// </summary>
    public LevelSetupTests() => rig.Host.Engine.RegisterScreen(new PlayScreen());

    [Fact]
    public void The_play_screen_takes_the_chosen_levels_settings_when_created_and_resets_the_run_before_its_first_frame()
    {
        GlobalValues.Maps = maps;
        GlobalValues.level = 22;
        LeaveARunBehind();

        rig.Host.Load(ScreenNames.Play);

        Assert.Equal(4800, GlobalValues.TargetScore);
        Assert.Equal(103f, GlobalValues.LimitTime);
        Assert.Same(maps[1].Fruits, GlobalValues.FruitCollect);
        Assert.Equal((5, 1, 3, 2), (GlobalValues.FreezeFruit, GlobalValues.TypePower1, GlobalValues.TypePower2, GlobalValues.TypePower3));
        Assert.Equal(0, GlobalValues.BestScore);
        // The score left behind is still 900 here: loading copies the settings but does not yet
        // reset the run.
        Assert.Equal(900, GlobalValues.Score);

        rig.Host.Frame();

        Assert.Equal(103f, GlobalValues.Countdown);
        Assert.Equal(0, GlobalValues.Score);
        Assert.Empty(GlobalValues.FruitSelect);
        Assert.Empty(GlobalValues.Lines);
        Assert.False(GlobalValues.isPause || GlobalValues.isWinUI || GlobalValues.cdstart);
        Assert.Equal(22, GlobalValues.level);
        Assert.Same(maps, GlobalValues.Maps);
    }

    [Fact]
    public void Playing_the_level_again_keeps_the_level_and_its_raised_best_score()
    {
        GlobalValues.Maps = maps;
        GlobalValues.level = 7;
        rig.Host.Load(ScreenNames.Play);
        rig.Host.Frame();
        // The record is raised along with the static value because a load copies HightScore into
        // BestScore. With the record left at 150, the reload would bring 150 back.
        maps[0].HightScore = 1200;
        GlobalValues.BestScore = 1200;
        LeaveARunBehind();

        rig.Host.Load(ScreenNames.Play);
        rig.Host.Frame();

        Assert.Equal(7, GlobalValues.level);
        Assert.Equal(1200, GlobalValues.BestScore);
        Assert.Equal(0, GlobalValues.Score);
        Assert.Equal(73f, GlobalValues.Countdown);
    }

    [Fact]
    public void A_level_without_a_record_leaves_the_previous_settings_in_place()
    {
        GlobalValues.Maps = maps;
        GlobalValues.setMapinf(7);

        // No record has level 99, so the values checked below must still be those of level 7.
        GlobalValues.setMapinf(99);

        Assert.Equal(2300, GlobalValues.TargetScore);
        Assert.Equal(73f, GlobalValues.LimitTime);
        Assert.Same(maps[0].Fruits, GlobalValues.FruitCollect);
        Assert.Equal(2, GlobalValues.FreezeFruit);
        Assert.Equal(150, GlobalValues.BestScore);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Gives each run field a value that differs from its reset state, so a reset that skips one of
    /// them fails the test.
    /// </summary>
    private static void LeaveARunBehind()
    {
        GlobalValues.Score = 900;
        GlobalValues.Countdown = -0.2f;
        GlobalValues.isPause = true;
        GlobalValues.isWinUI = true;
        GlobalValues.cdstart = true;
        GlobalValues.FruitSelect.Add(new GameObject("fruit").AddComponent<Fruit>());
        GlobalValues.Lines.Add(new GameObject("line"));
    }

    private sealed class PlayScreen : ScreenLayout
    {
        public const string ScreenName = "play";

        public override string Name => ScreenName;

        public override void Build(Scene scene) => new GameObject("GlobalValues").AddComponent<GlobalValues>();
    }
}

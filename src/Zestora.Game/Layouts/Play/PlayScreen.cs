/*
 * Assembles the play scene by passing one shared context through the builders. Their order
 * matters: RunTimeline sets the GameOver that the start text, time bar, run recorder and result
 * panel read, and the result panel also needs components on the game-over panel.
 */
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The "play" screen: what every screen has, then each panel's builder in drawing order.</summary>
public sealed class PlayScreen(GameArt art) : ScreenLayout
{
    public override string Name => ScreenNames.Play;

    public override void Build(Scene scene)
    {
        var ctx = ScreenRig.Build(scene, art);
        RunTimeline.Build(ctx);
        BoardBackgrounds.Build(ctx);
        BoardStage.Build(ctx);
        FruitTemplate.Build(ctx);
        HintHalo.Build(ctx);
        LinkLine.Build(ctx);
        BonusPopups.Build(ctx);
        PraiseEffects.Build(ctx);
        TutorialOverlay.Build(ctx);
        DigitHeader.Build(ctx);
        TimeBarStrip.Build(ctx);
        StartTexts.Build(ctx);
        PausePanel.Build(ctx);
        // Needs PausePanel.Build to have run, as that sets ctx.PausePanel.
        ctx.CameraObject.AddComponent<FocusPause>().PauseUI = ctx.PausePanel.gameObject;
        PlayCover.Build(ctx);
        BoardControl.Build(ctx);
        AccountRig.Build(ctx);
        GameOverPanel.Build(ctx);
        RunWatch.Build(ctx);
        ResultPanel.Build(ctx);
        LeaderboardBoard.Build(ctx);
    }
}

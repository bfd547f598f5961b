using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The level result, for a run that reached its target. The panel (<see cref="WinUI"/>, nothing
/// to see) opens at the run's end and records the level at once; its dialog pops over the
/// game-over panel a little later: "Level complete!", the one-to-three-star grade revealed star by
/// star, the score, collect and next, and the row of home, play again, share and leaderboard.
/// Built after the game-over panel, whose share and leaderboard components it uses.
/// </summary>
public static class ResultPanel
{
    private const string HiddenState = "Hidden";
    private const string OpenState = "Open";

    // The game-over panel's own rectangle, so the dialog covers it whole.
    private static readonly Vector2 PanelSize = new(880f, 800f);
    private static readonly Vector2 PanelPosition = new(0f, 70f);
    private static readonly Vector2 RoundButton = new(116f, 116f);
    private static readonly Vector2 WideButton = new(330f, 116f);
    private const float RoundRowY = -300f;

    private static readonly (string Name, float X, float Y, float Size)[] Stars =
    [
        (FinishDialogue.FirstStarName, -200f, 130f, 160f),
        (FinishDialogue.SecondStarName, 0f, 160f, 196f),
        (FinishDialogue.ThirdStarName, 200f, 130f, 160f),
    ];

    private static readonly Lazy<AnimatorController> DialogController = new(() => Controller(
        new AnimationClip(OpenState)
            .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.4f), new Keyframe(0.22f, 1.06f, Ease.OutQuad), new Keyframe(0.36f, 1f, Ease.InOutQuad))
            .Add(AnimatedProperty.Opacity, new Keyframe(0f, 0f), new Keyframe(0.16f, 1f))));

    private static readonly Lazy<AnimatorController> StarController = new(() => Controller(
        new AnimationClip(OpenState)
            .Add(AnimatedProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.2f, 1.35f, Ease.OutQuad), new Keyframe(0.4f, 1f, Ease.InOutQuad))
            .Add(AnimatedProperty.Rotation, new Keyframe(0f, 60f), new Keyframe(0.4f, 0f, Ease.OutBack))));

    public static WinUI Build(LayoutContext ctx)
    {
        var gameOver = ctx.GameOver;
        var root = UiRect.Fill("LevelResult", UiLayers.Panels(ctx)).gameObject;
        var winUi = root.AddComponent<WinUI>();
        winUi.RecordOnOpen = true;
        var opener = root.AddComponent<LevelResultOpener>();

        var backdrop = UiBackdrop.Build(root.transform, "ResultDialog", UiBackdrop.Dim.WithAlpha(0.35f));
        var dialog = backdrop.AddComponent<FinishDialogue>();

        var panel = UiPanel.Build(ctx, backdrop.transform, "Panel", PanelPosition, PanelSize, GameAssets.PanelResult);
        panel.AddComponent<CanvasGroup>();
        dialog.finishDialogueAnimator = AnimatorOn(panel, DialogController.Value);
        var p = panel.transform;
        UiLabel.Outlined(p, "Title", "Level complete!", new Vector2(0f, 305f), new Vector2(720f, 100f), 62f);

        var starAnimators = new Animator[Stars.Length];
        for (var i = 0; i < Stars.Length; i++)
        {
            var (name, x, y, size) = Stars[i];
            var slot = UiImage.Build(ctx, p, "Slot" + (i + 1), GameAssets.StarSlot, new Vector2(x, y), new Vector2(size, size));
            var star = UiImage.Build(ctx, slot.transform, name, GameAssets.Star, Vector2.Zero, new Vector2(size, size));
            starAnimators[i] = AnimatorOn(star.gameObject, StarController.Value);
        }

        dialog.firstStarFading1 = starAnimators[0];
        dialog.secondStarFading1 = starAnimators[1];
        dialog.thirdStarFading1 = starAnimators[2];

        UiLabel.Build(p, "ScoreCaption", "SCORE", new Vector2(0f, 20f), new Vector2(400f, 56f), 40f);
        var plate = UiImage.Build(ctx, p, "ScorePlate", GameAssets.ScorePlate, new Vector2(0f, -44f), new Vector2(440f, 88f));
        dialog.ScoreText = UiLabel.Build(plate.transform, "Score", "", Vector2.Zero, new Vector2(420f, 80f), 62f);

        UiButton.Build(ctx, p, "Collect", GameAssets.ButtonOrange, new Vector2(-180f, -180f), WideButton, "Collect",
            actions: [dialog.HideFinish, gameOver.GameOverUI_CollectBtn]);
        UiButton.Build(ctx, p, "Next", GameAssets.ButtonGreen, new Vector2(180f, -180f), WideButton, "Next", actions: winUi.Next);
        // The dialog covers the game-over panel and its row of round buttons: it brings its own row.
        var row = GameOverPanel.RoundRowX;
        var gameOverUi = gameOver.GameOverUI;
        UiButton.Build(ctx, p, "Home", GameAssets.ButtonHome, new Vector2(row[0], RoundRowY), RoundButton, actions: winUi.Home);
        UiButton.Build(ctx, p, "Retry", GameAssets.ButtonReplay, new Vector2(row[1], RoundRowY), RoundButton, actions: winUi.Retry);
        UiButton.Build(ctx, p, "Share", GameAssets.ButtonShare, new Vector2(row[2], RoundRowY), RoundButton,
            actions: gameOverUi.GetComponent<ShareScreenShot>()!.ButtonShare);
        UiButton.Build(ctx, p, "Leaderboard", GameAssets.ButtonLeaderboard, new Vector2(row[3], RoundRowY), RoundButton,
            actions: gameOverUi.GetComponent<LeaderboardController>()!.ShowLeaderBoard_Android);

        backdrop.SetActive(false);
        root.SetActive(false);
        opener.Dialog = dialog;
        gameOver.LevelResult = opener;
        return winUi;
    }

    // Hidden (the first state, so the default) until "Running" fires, then pops in and stays.
    private static AnimatorController Controller(AnimationClip open)
    {
        var controller = new AnimatorController();
        controller.AddState(HiddenState, new AnimationClip(HiddenState).Add(AnimatedProperty.Scale, new Keyframe(0f, 0f)));
        controller.AddState(OpenState, open);
        controller.AddTransition(HiddenState, OpenState).WhenTrigger(FinishDialogue.Running);
        return controller;
    }

    private static Animator AnimatorOn(GameObject go, AnimatorController controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.controller = controller;
        return animator;
    }
}

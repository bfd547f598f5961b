/*
 * Builds the pause dialog under the panels layer and the button that opens it, wiring clicks to
 * one PauseSripts component on the dialog's root. Build takes the loading overlay and modal
 * service from the context, so both must be set beforehand. It leaves the component and the
 * button's object in the context for later builders.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The pause button (top right, over the header) and the pause panel it opens: the score so far,
/// resume, and round buttons for home, restart, the sound switch and the settings. The panel is built closed.
/// </summary>
public static class PausePanel
{
    private static readonly Vector2 FrameSize = new(880f, 680f);
    private static readonly Vector2 RoundButton = new(140f, 140f);
    /// <summary>
    /// Centres 170 apart leave 30 between buttons 140 wide; the outer edges reach 325 either side,
    /// inside the frame's 440.
    /// </summary>
    private static readonly float[] RowX = [-255f, -85f, 85f, 255f];

    public static PauseSripts Build(LayoutContext ctx)
    {
        var root = UiBackdrop.Build(UiLayers.Panels(ctx), "PausePanel");
        var pause = root.AddComponent<PauseSripts>();
        pause.LoadingOverlay = ctx.LoadingOverlay;

        var frame = UiDialogFrame.Build(ctx, root.transform, "Frame", "Paused", FrameSize).transform;
        var body = UiDialogFrame.BodyCenter(FrameSize);
        UiLabel.Build(frame, "ScoreCaption", "Score", body + new Vector2(-135f, 185f), new Vector2(240f, 70f), 44f,
            alignment: TextAlign.MiddleRight, bold: false);
        var score = UiLabel.Build(frame, "Score", "0", body + new Vector2(145f, 185f), new Vector2(260f, 80f), 60f,
            alignment: TextAlign.MiddleLeft);
        root.AddComponent<MainHeader>().ScoreText = score;

        UiButton.Build(ctx, frame, "Resume", GameAssets.ButtonGreen, body + new Vector2(0f, 50f), new Vector2(420f, 136f), "Resume",
            actions: pause.Pause_ResumeBtn);
        UiButton.Build(ctx, frame, "Home", GameAssets.ButtonHome, body + new Vector2(RowX[0], -140f), RoundButton,
            actions: pause.Pause_HomeBtn);
        UiButton.Build(ctx, frame, "Restart", GameAssets.ButtonReplay, body + new Vector2(RowX[1], -140f), RoundButton,
            actions: pause.Pause_RestartBtn);
        SoundSwitch.Build(ctx, frame, body + new Vector2(RowX[2], -140f), RoundButton);
        // Read once here, so the click handler holds the modal service itself and not the whole
        // context.
        var dialogs = ctx.Modal;
        UiButton.Build(ctx, frame, "Settings", GameAssets.ButtonSettings, body + new Vector2(RowX[3], -140f), RoundButton,
            actions: () => dialogs.ShowModal(DialogIds.Settings));
        root.SetActive(false);

        // Parented to the canvas root, not the panel, so it stays clickable while the panel is
        // inactive.
        var button = UiButton.Build(ctx, ctx.CanvasRoot, "PauseButton", GameAssets.ButtonPause, new Vector2(-95f, -120f),
            new Vector2(130f, 130f), anchor: UiRect.TopRight, actions: () =>
            {
                // The root goes active first, because the component called next sits on it.
                root.SetActive(true);
                pause.Pause_PauseBtnClick();
            });
        ctx.PausePanel = pause;
        ctx.PauseButton = button.gameObject;
        return pause;
    }
}

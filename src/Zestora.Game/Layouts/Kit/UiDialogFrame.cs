using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// A dialog panel with a title in its header strip and an animator with the states "Open" (the
/// default: pops in each time the frame is shown) and "Close" (shrinks and fades out). Both play in
/// real time, so a dialog also moves while the game is paused. Content goes under the returned
/// panel, placed from its centre; <see cref="BodyCenter"/> is the middle of the body below the header.
/// </summary>
public static class UiDialogFrame
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";

    // The header strip of the dialog picture takes the top 17.5 % of its height.
    private const float HeaderShare = 0.175f;
    private const float TitleCenterFromTop = 0.108f;
    private const float TallHeaderCenterFromTop = 0.091f;
    private const float TallHeaderHeight = 0.104f;

    private static readonly Lazy<AnimatorController> Controller = new(CreateController);

    public static GameObject Build(LayoutContext ctx, Transform parent, string name, string title, Vector2 size,
        Vector2? position = null, string picture = GameAssets.PanelDialog)
    {
        var panel = UiPanel.Build(ctx, parent, name, position ?? Vector2.Zero, size, picture);
        panel.AddComponent<CanvasGroup>();
        var header = size.Y * HeaderShare;
        // The picture's shadow margin puts the strip's middle a little below the middle of its share.
        UiLabel.Outlined(panel.transform, "Title", title, new Vector2(0f, size.Y * (0.5f - TitleCenterFromTop)),
            new Vector2(size.X * 0.85f, header * 0.8f), MathF.Min(64f, header * 0.5f));

        var animator = panel.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.controller = Controller.Value;
        return panel;
    }

    /// <summary>
    /// A dialog on the tall panel (forms and settings), whose header strip is narrower than the
    /// dialog picture's: its middle 9.1 % of the height from the top, 10.4 % high.
    /// </summary>
    public static GameObject BuildTall(LayoutContext ctx, Transform parent, string name, string title, Vector2 size)
    {
        var panel = Build(ctx, parent, name, title, size, picture: GameAssets.PanelTall);
        var label = (RectTransform)panel.transform.Find("Title")!;
        label.anchoredPosition = new Vector2(0f, TallHeaderMiddle(size));
        label.GetComponent<Label>()!.fontSize = size.Y * TallHeaderHeight * 0.5f;
        return panel;
    }

    /// <summary>How far above the tall panel's centre the middle of its header strip lies.</summary>
    public static float TallHeaderMiddle(Vector2 size) => size.Y * (0.5f - TallHeaderCenterFromTop);

    /// <summary>The offset of the body's middle from the panel's centre, for placing content.</summary>
    public static Vector2 BodyCenter(Vector2 size) => new(0f, -size.Y * HeaderShare * 0.5f);

    private static AnimatorController CreateController()
    {
        var open = new AnimationClip(OpenState)
            .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.5f), new Keyframe(0.18f, 1.06f, Ease.OutQuad), new Keyframe(0.3f, 1f, Ease.InOutQuad))
            .Add(AnimatedProperty.Opacity, new Keyframe(0f, 0f), new Keyframe(0.12f, 1f));
        var close = new AnimationClip(CloseState)
            .Add(AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.2f, 0.6f, Ease.InBack))
            .Add(AnimatedProperty.Opacity, new Keyframe(0f, 1f), new Keyframe(0.2f, 0f));
        var controller = new AnimatorController();
        controller.AddState(OpenState, open);
        controller.AddState(CloseState, close);
        return controller;
    }
}

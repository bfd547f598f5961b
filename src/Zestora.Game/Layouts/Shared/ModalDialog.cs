using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// One dialog of a screen's set: a dimmed backdrop that swallows touches, carrying the dialog's own
/// <see cref="Modal"/>, with a framed panel that pops in each time the dialog opens. Built closed.
/// </summary>
public static class ModalDialog
{
    public const string FrameName = "Frame";

    public static readonly Vector2 FrameSize = new(880f, 600f);

    private static readonly Vector2 ButtonSize = new(320f, 104f);

    public static Modal Build(LayoutContext ctx, string name, string title, string message, string icon)
    {
        var root = UiBackdrop.Build(UiLayers.Dialogs(ctx), name);
        var modal = root.AddComponent<Modal>();
        var frame = UiDialogFrame.Build(ctx, root.transform, FrameName, title, FrameSize);
        var body = UiDialogFrame.BodyCenter(FrameSize);
        UiImage.Build(ctx, frame.transform, "Icon", icon, body + new Vector2(0f, 150f), new Vector2(130f, 130f));
        UiLabel.Build(frame.transform, "Message", message, body + new Vector2(0f, 10f), new Vector2(800f, 150f), 42f);
        root.SetActive(false);
        return modal;
    }

    /// <summary>A button along the bottom of the panel; x is its centre's offset from the middle.</summary>
    public static AnimatedButton AddButton(LayoutContext ctx, Modal dialog, string text, string picture, float x, params Action[] actions)
    {
        var frame = dialog.transform.Find(FrameName)!;
        var position = UiDialogFrame.BodyCenter(FrameSize) + new Vector2(x, -150f);
        return UiButton.Build(ctx, frame, text, picture, position, ButtonSize, text, actions: actions);
    }
}

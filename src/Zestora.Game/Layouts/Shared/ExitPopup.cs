using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The home screen's quit button and the exit popup it toggles: the popup's template under the main
/// canvas, and the handler that opens and closes copies of it. The back key on this screen already
/// opens the back-key dialog, so the handler doesn't listen to the key; the button drives it.
/// </summary>
public static class ExitPopup
{
    public static GameObject Build(LayoutContext ctx)
    {
        var size = ModalDialog.FrameSize;
        var template = UiDialogFrame.Build(ctx, ctx.CanvasRoot, "ExitPopup", "Leave?", size);
        var popup = template.AddComponent<Popup>();
        var body = UiDialogFrame.BodyCenter(size);
        UiImage.Build(ctx, template.transform, "Icon", GameAssets.IconQuestion, body + new Vector2(0f, 150f), new Vector2(130f, 130f));
        UiLabel.Build(template.transform, "Message", "Do you want to leave the game?", body + new Vector2(0f, 10f),
            new Vector2(800f, 150f), 42f);
        var buttonSize = new Vector2(320f, 104f);
        UiButton.Build(ctx, template.transform, "No", GameAssets.ButtonGreen, body + new Vector2(-190f, -150f), buttonSize, "No",
            actions: popup.Close);
        UiButton.Build(ctx, template.transform, "Yes", GameAssets.ButtonRed, body + new Vector2(190f, -150f), buttonSize, "Yes",
            actions: Application.Quit);
        template.MakeTemplate();

        var handler = new GameObject("ExitPopupHandler");
        var escape = handler.AddComponent<EscapeEvent>();
        escape.leaveTheApplication = true;
        escape.enabled = false;
        handler.AddComponent<PopupOpener>().popupPrefab = template;

        UiButton.Build(ctx, ctx.CanvasRoot, "QuitButton", GameAssets.ButtonQuit, new Vector2(90f, 100f), new Vector2(120f, 120f),
            anchor: UiRect.BottomLeft, actions: escape.OnClick);
        return handler;
    }
}

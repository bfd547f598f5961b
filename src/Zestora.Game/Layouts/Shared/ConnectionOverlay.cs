/*
 * Builds the hidden cover with its icon and two lines of text, and hands it to the screen's dialog
 * set through ctx.Modal, so DialogSet.Build sets that field before it calls here.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The connection overlay of the dialog set: faded in while the game waits for the network.</summary>
public static class ConnectionOverlay
{
    public static GameObject Build(LayoutContext ctx)
    {
        // At alpha 0.82 the cover still lets 18 % of the screen behind it show through.
        var root = UiBackdrop.Build(UiLayers.Connection(ctx), "InternetOverlay", new Color(0.08f, 0.05f, 0.12f, 0.82f));
        root.AddComponent<CanvasGroup>();
        root.AddComponent<UIFader>();
        UiImage.Build(ctx, root.transform, "Icon", GameAssets.IconNoConnection, new Vector2(0f, 140f), new Vector2(220f, 220f));
        UiLabel.Outlined(root.transform, "Title", "No connection", new Vector2(0f, -40f), new Vector2(900f, 100f), 64f);
        UiLabel.Build(root.transform, "Hint", "Waiting for the network…", new Vector2(0f, -130f), new Vector2(900f, 70f),
            40f, Color.white, bold: false);
        // Inactive from the start, so the cover stays unseen until something activates it.
        root.SetActive(false);
        ctx.Modal.InternetOverlay = root;
        return root;
    }
}

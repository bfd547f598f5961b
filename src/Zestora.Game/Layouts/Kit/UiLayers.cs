using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Canvases drawn over a screen's main canvas, each made on first use: panels (pause, game over),
/// then the loading cover, then dialogs (a dialog must show over the cover while a game starts),
/// then the connection overlay, which a dialog never hides, and the notices to the player over all.
/// </summary>
public static class UiLayers
{
    public const string PanelsName = "PanelCanvas";
    public const string LoadingName = "LoadingCanvas";
    public const string DialogsName = "DialogCanvas";
    public const string ConnectionName = "ConnectionCanvas";
    public const string NoticesName = "NoticeCanvas";

    public static Transform Panels(LayoutContext ctx) => Layer(ctx, PanelsName, 10);

    public static Transform Loading(LayoutContext ctx) => Layer(ctx, LoadingName, 20);

    public static Transform Dialogs(LayoutContext ctx) => Layer(ctx, DialogsName, 30);

    public static Transform Connection(LayoutContext ctx) => Layer(ctx, ConnectionName, 40);

    public static Transform Notices(LayoutContext ctx) => Layer(ctx, NoticesName, 50);

    private static Transform Layer(LayoutContext ctx, string name, int sortingOrder)
    {
        if (ctx.Layers.TryGetValue(name, out var known))
        {
            return known;
        }

        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        ctx.Layers[name] = canvas.transform;
        return canvas.transform;
    }
}

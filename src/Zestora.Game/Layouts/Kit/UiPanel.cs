using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>A panel on a rounded background picture; it catches the pointer, so nothing behind it is touched.</summary>
public static class UiPanel
{
    public static GameObject Build(LayoutContext ctx, Transform parent, string name, Vector2 position, Vector2 size,
        string picture = GameAssets.PanelDialog, Vector2? anchor = null)
    {
        var image = UiImage.Build(ctx, parent, name, picture, position, size, anchor);
        image.raycastTarget = true;
        return image.gameObject;
    }
}

using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>A picture of the catalog, or a solid rectangle, as a UI element.</summary>
public static class UiImage
{
    /// <summary>Shown at its catalog size unless <paramref name="size"/> says otherwise; it doesn't catch the pointer.</summary>
    public static Image Build(LayoutContext ctx, Transform parent, string name, string picture, Vector2 position,
        Vector2? size = null, Vector2? anchor = null)
    {
        var rt = UiRect.Create(name, parent, position, size ?? UiRect.ShownSize(picture), anchor);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = ctx.Art.Sprite(picture);
        image.raycastTarget = false;
        return image;
    }

    public static Image Solid(Transform parent, string name, Color color, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rt = UiRect.Create(name, parent, position, size, anchor);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}

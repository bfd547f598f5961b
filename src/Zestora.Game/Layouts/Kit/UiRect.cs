using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Places UI objects. Positions and sizes are canvas units (the canvas is 1920 high); a position
/// is the centre's offset from the anchor, which is a point of the parent's rectangle (0..1 from
/// its lower-left; the centre unless given).
/// </summary>
public static class UiRect
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static RectTransform Create(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, worldPositionStays: false);
        var a = anchor ?? Center;
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.pivot = Center;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An object that covers its parent's whole rectangle (a full-screen layer under the canvas).</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, worldPositionStays: false);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// The size a catalog picture is shown at: half its pixels, except full-width pictures, which
    /// are drawn at canvas size.
    /// </summary>
    public static Vector2 ShownSize(string picture)
    {
        var info = GameAssets.Picture(picture);
        var size = new Vector2(info.Width, info.Height);
        return info.Width == (int)Canvas.ReferenceWidth ? size : size * 0.5f;
    }
}

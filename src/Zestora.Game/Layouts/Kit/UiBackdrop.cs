using Zestora.Engine;

namespace Zestora.Game;

/// <summary>A dimmed full-screen layer that swallows every touch behind a dialog.</summary>
public static class UiBackdrop
{
    public static readonly Color Dim = new(10f / 255f, 10f / 255f, 10f / 255f, 0.6f);

    public static GameObject Build(Transform parent, string name = "Backdrop", Color? color = null)
    {
        var rt = UiRect.Fill(name, parent);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color ?? Dim;
        image.raycastTarget = true;
        return rt.gameObject;
    }
}

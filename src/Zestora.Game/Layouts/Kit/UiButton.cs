using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// A push button: a picture with an <see cref="AnimatedButton"/>, and a text ("Text") or an icon
/// ("Icon") on it. The actions run in order after the button's short delay.
/// </summary>
public static class UiButton
{
    public static AnimatedButton Build(LayoutContext ctx, Transform parent, string name, string picture, Vector2 position,
        Vector2? size = null, string? text = null, string? icon = null, Vector2? anchor = null, params Action[] actions)
    {
        var image = UiImage.Build(ctx, parent, name, picture, position, size, anchor);
        image.raycastTarget = true;
        var shown = image.rectTransform.sizeDelta;

        if (icon is not null)
        {
            var iconSize = UiRect.ShownSize(icon);
            var fit = MathF.Min(1f, 0.62f * MathF.Min(shown.X / iconSize.X, shown.Y / iconSize.Y));
            UiImage.Build(ctx, image.transform, "Icon", icon, Vector2.Zero, iconSize * fit);
        }

        if (text is not null)
        {
            // The wide buttons carry a lighter band at the top: the text sits a little low.
            UiLabel.Outlined(image.transform, "Text", text, new Vector2(0f, -shown.Y * 0.03f),
                new Vector2(shown.X * 0.9f, shown.Y * 0.8f), MathF.Min(64f, shown.Y * 0.42f));
        }

        var button = image.gameObject.AddComponent<AnimatedButton>();
        foreach (var action in actions)
        {
            button.onClick.AddListener(action);
        }

        return button;
    }
}

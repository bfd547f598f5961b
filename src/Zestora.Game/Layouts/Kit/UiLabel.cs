using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>A line of text; it never catches the pointer, so it can sit on a button.</summary>
public static class UiLabel
{
    /// <summary>The brown of text on the cream dialog panels.</summary>
    public static readonly Color Ink = Color.FromHex("#5A3418");

    /// <summary>The outline that keeps white text readable on buttons and pictures.</summary>
    public static readonly Color Outline = Color.FromHex("#6B3A12");

    public static Label Build(Transform parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize = 48f, Color? color = null, TextAlign alignment = TextAlign.MiddleCenter, bool bold = true,
        Vector2? anchor = null)
    {
        var rt = UiRect.Create(name, parent, position, size, anchor);
        var label = rt.gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Ink;
        label.alignment = alignment;
        label.bold = bold;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>White text with a dark outline, for buttons, headers and titles.</summary>
    public static Label Outlined(Transform parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize = 48f, Vector2? anchor = null)
    {
        var label = Build(parent, name, text, position, size, fontSize, Color.white, TextAlign.MiddleCenter, true, anchor);
        label.outlineColor = Outline;
        label.outlineWidth = MathF.Max(2f, fontSize / 14f);
        return label;
    }
}

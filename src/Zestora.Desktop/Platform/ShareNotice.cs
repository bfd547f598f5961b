using System.Numerics;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>
/// The share sheet's message over the running screen: where the picture is and whether the text
/// is on the clipboard. It fades in, stays a few seconds of real time and goes; a screen change
/// takes it along.
/// </summary>
internal static class ShareNotice
{
    private const float FadeSeconds = 0.25f;
    private const float ShownSeconds = 4f;
    private const float Width = 980f;
    private const float Height = 300f;
    private const float PathFontSize = 34f;

    // Rough advance of the bold font, in font sizes per character; enough to keep a long path inside.
    private const float CharacterWidth = 0.56f;

    private static readonly Color Back = new(0.12f, 0.08f, 0.16f, 0.9f);

    public static GameObject Show(string subject, string filePath, bool copied)
    {
        var root = new GameObject("ShareNotice");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 100;

        var box = new GameObject("Box").AddComponent<RectTransform>();
        box.SetParent(canvas.transform, worldPositionStays: false);
        box.anchorMin = box.anchorMax = new Vector2(0.5f, 1f);
        box.sizeDelta = new Vector2(Width, Height);
        box.anchoredPosition = new Vector2(0f, -Height * 0.5f - 230f);
        var back = box.gameObject.AddComponent<Image>();
        back.color = Back;
        back.raycastTarget = false; // the buttons under it stay usable
        var group = box.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;

        Line(box, subject, 120f, 44f, bold: true);
        Line(box, "Picture saved to:", 50f, 34f, bold: false);
        Line(box, filePath, -5f, Math.Min(PathFontSize, (Width - 60f) / (CharacterWidth * Math.Max(1, filePath.Length))), bold: true);
        Line(box, copied ? "The share text is on the clipboard." : "The clipboard could not be reached.", -90f, 34f, bold: false);

        // The hold is a tween that moves the box nowhere: a host object has no routine to wait in.
        Tween.Fade(group, 1f, FadeSeconds, Ease.OutQuad, realTime: true)
            .OnComplete(() => Tween.Move(box, box.localPosition, ShownSeconds, realTime: true)
                .OnComplete(() => Tween.Fade(group, 0f, FadeSeconds * 2f, Ease.InQuad, realTime: true)
                    .OnComplete(() => Component.Destroy(root))));
        return root;
    }

    private static void Line(RectTransform box, string text, float y, float size, bool bold)
    {
        var rt = new GameObject("Line").AddComponent<RectTransform>();
        rt.SetParent(box, worldPositionStays: false);
        rt.sizeDelta = new Vector2(Width - 40f, size * 1.4f);
        rt.anchoredPosition = new Vector2(0f, y);
        var label = rt.gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.bold = bold;
        label.alignment = TextAlign.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
    }
}

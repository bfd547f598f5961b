using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The word a share leaves on the screen where there is no share sheet: a cream strip with the
/// panels' tangerine rim near the bottom, below the run panels and their buttons, saying where the
/// picture went (its folder shortened) and whether the text is on the clipboard. It fades in,
/// stays, and is gone three seconds after it came; a screen change takes it along.
/// </summary>
public static class ShareNotice
{
    public const string Title = "Picture saved";
    public const string Copied = "The share text is on the clipboard.";
    public const string NotCopied = "The clipboard could not be reached.";

    /// <summary>From the first sign to the last, in real seconds.</summary>
    public const float ShownSeconds = 3f;

    private const float FadeInSeconds = 0.25f;
    private const float FadeOutSeconds = 0.4f;
    private const int LongestFolder = 24;

    private static readonly Vector2 Size = new(940f, 230f);
    private static readonly Vector2 Position = new(0f, 150f);

    public static GameObject Show(GameArt art, string filePath, bool copied)
    {
        var root = new GameObject("ShareNotice");
        root.AddComponent<Canvas>().sortingOrder = 100;
        var strip = new GameObject("Strip").AddComponent<RectTransform>();
        strip.SetParent(root.transform, worldPositionStays: false);
        strip.anchorMin = strip.anchorMax = UiRect.Bottom;
        strip.sizeDelta = Size;
        strip.anchoredPosition = Position;
        var back = strip.gameObject.AddComponent<Image>();
        back.sprite = art.Sprite(GameAssets.PanelNotice);
        back.raycastTarget = false; // the buttons under it stay usable
        var group = strip.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;

        UiLabel.Build(strip, "Title", Title, new Vector2(0f, 58f), new Vector2(860f, 56f), 42f);
        UiLabel.Build(strip, "Where", ShownPath(filePath, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)),
            new Vector2(0f, 4f), new Vector2(860f, 48f), 34f, bold: false);
        UiLabel.Build(strip, "Clipboard", copied ? Copied : NotCopied, new Vector2(0f, -50f), new Vector2(860f, 48f), 32f, bold: false);

        // The hold is a tween that moves the strip nowhere: a host object has no routine to wait in.
        var hold = ShownSeconds - FadeInSeconds - FadeOutSeconds;
        Tween.Fade(group, 1f, FadeInSeconds, Ease.OutQuad, realTime: true)
            .OnComplete(() => Tween.Move(strip, strip.localPosition, hold, realTime: true)
                .OnComplete(() => Tween.Fade(group, 0f, FadeOutSeconds, Ease.InQuad, realTime: true)
                    .OnComplete(() => Component.Destroy(root))));
        return root;
    }

    /// <summary>
    /// The file's name in full after a folder a player can read at a glance: the home folder as
    /// "~", and a long folder as "…/" and its last part.
    /// </summary>
    public static string ShownPath(string filePath, string home)
    {
        var name = Path.GetFileName(filePath);
        var folder = Path.GetDirectoryName(filePath) ?? "";
        if (home.Length > 1 && (folder == home || folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
        {
            folder = "~" + folder[home.Length..];
        }

        if (folder.Length > LongestFolder)
        {
            folder = "…" + Path.DirectorySeparatorChar + Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar));
        }

        return folder.Length == 0 ? name : folder + Path.DirectorySeparatorChar + name;
    }
}

/*
 * Builds the cover and leaves its fader in the context, where MapPages and AccountRig pick up the
 * object to hand to their own behaviours, so ScreenRig runs this before either.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The full-screen loading cover with a turning spinner; built hidden, shown by fading it in.</summary>
public static class LoadingOverlay
{
    /// <summary>
    /// One full turn every 1.2 seconds; 0 and -360 degrees are the same pose, so the loop restarts
    /// without a jump. The clip is made on first use and shared by later screens.
    /// </summary>
    private static readonly Lazy<AnimationClip> Spin = new(() =>
        new AnimationClip("Spin", loop: true).Add(AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(1.2f, -360f)));

    public static UIFader Build(LayoutContext ctx)
    {
        var root = UiRect.Fill("LoadingOverlay", UiLayers.Loading(ctx)).gameObject;
        var background = root.AddComponent<Image>();
        background.sprite = ctx.Art.Sprite(GameAssets.BackgroundLoading);
        root.AddComponent<CanvasGroup>();
        var fader = root.AddComponent<UIFader>();

        UiImage.Build(ctx, root.transform, "Logo", GameAssets.Logo, new Vector2(0f, 380f), new Vector2(720f, 270f));
        var spinner = UiImage.Build(ctx, root.transform, "Spinner", GameAssets.Spinner, new Vector2(0f, -120f), new Vector2(150f, 150f));
        var player = spinner.gameObject.AddComponent<AnimationPlayer>();
        player.clip = Spin.Value;
        // Unscaled time keeps the spinner turning even when the game's time scale is zero.
        player.updateMode = AnimatorUpdateMode.UnscaledTime;
        UiLabel.Outlined(root.transform, "Text", "Loading…", new Vector2(0f, -270f), new Vector2(700f, 90f), 52f);

        root.SetActive(false);
        ctx.LoadingOverlay = fader;
        return fader;
    }
}

using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The home screen's front: the logo, the play button with the energy-cost badge that rises off
/// it when a game starts, the cash-out button, the settings gear, and the <see cref="WelcomeUI"/> that drives them,
/// on the camera object beside the dialog set.
/// </summary>
public static class HomeMenu
{

    private static readonly Vector2 PlaySize = new(460f, 180f);
    private static readonly Vector2 PlayPosition = new(0f, -560f);
    private static readonly Vector2 BadgeSize = new(200f, 100f);
    private static readonly Vector2 CashoutSize = new(360f, 117f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    private static readonly Lazy<AnimationClip> Breathe = new(() => new AnimationClip("Breathe", loop: true)
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(1.2f, 1.035f, Ease.InOutSine), new Keyframe(2.4f, 1f, Ease.InOutSine)));

    // Pops up off the play button, rises and fades; it is left invisible at the end.
    private static readonly Lazy<AnimationClip> Cost = new(() => new AnimationClip("EnergyCost")
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(0.18f, 1.15f, Ease.OutQuad), new Keyframe(0.3f, 1f, Ease.InOutQuad))
        .Add(AnimatedProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(0.35f, 0f), new Keyframe(0.9f, 90f, Ease.OutCubic))
        .Add(AnimatedProperty.Opacity, new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.55f, 1f), new Keyframe(0.9f, 0f)));

    public static WelcomeUI Build(LayoutContext ctx)
    {
        var root = ctx.CanvasRoot;
        var logo = UiImage.Build(ctx, root, "Logo", GameAssets.Logo, new Vector2(0f, 560f), new Vector2(720f, 270f));
        var breathe = WorldSprite.AnimateCalmable(logo.gameObject, Breathe.Value);
        breathe.updateMode = AnimatorUpdateMode.UnscaledTime;

        var welcome = ctx.CameraObject.AddComponent<WelcomeUI>();
        var play = UiButton.Build(ctx, root, "PlayButton", GameAssets.ButtonPlay, PlayPosition, PlaySize, actions: welcome.LoadMapScene);
        play.disableOnClick = true;

        var anchor = UiRect.Create("EnergyCostAnchor", root, PlayPosition + new Vector2(PlaySize.X * 0.5f - 10f, PlaySize.Y * 0.5f + 10f), BadgeSize);
        var badge = UiImage.Build(ctx, anchor, "PlayEnergyCost", GameAssets.EnergyCost, Vector2.Zero, BadgeSize);
        badge.gameObject.AddComponent<CanvasGroup>();
        var amount = UiLabel.Outlined(badge.transform, "Amount", "1", new Vector2(52f, 2f), new Vector2(80f, 70f), 50f);
        badge.gameObject.AddComponent<EnergyCostBadge>().Amount = amount;
        var rise = badge.gameObject.AddComponent<AnimationPlayer>();
        rise.clip = Cost.Value;
        badge.gameObject.SetActive(false);

        var modal = ctx.Modal;
        UiButton.Build(ctx, root, "CashoutButton", GameAssets.ButtonBlue, new Vector2(0f, -780f), CashoutSize, "Cash out",
            actions: () => modal.ShowModal(DialogIds.Cashout));
        // Opposite the quit button in the lower corners.
        UiButton.Build(ctx, root, "SettingsButton", GameAssets.ButtonSettings, new Vector2(-90f, 100f), new Vector2(120f, 120f),
            anchor: BottomRight, actions: () => modal.ShowModal(DialogIds.Settings));

        welcome.BGList = ctx.HomeBackgrounds;
        welcome.LoadOverlay = ctx.LoadingOverlay.gameObject;
        welcome.PlayEnergyCost = badge.gameObject;
        welcome.PlayBtn = play.gameObject;
        return welcome;
    }
}

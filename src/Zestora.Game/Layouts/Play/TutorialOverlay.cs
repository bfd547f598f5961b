using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The first game's hint: the board dims except for the tutorial row (its fruits draw in a layer
/// above the dimming), a hand swipes along the row, and a moment later a bubble tells what to do.
/// The bubble is a small canvas inside the overlay, so it goes when the overlay goes.
/// </summary>
public static class TutorialOverlay
{
    public const string Hint = "Drag along the row\nof matching fruits!";

    private const float PixelsPerUnit = 200f;
    private const int DimOrder = 100;
    private const int HintOrder = 30;

    // Row 3, columns 1 to 5, as the fruits rest: world x from −2.53 to 2.58, y −0.8. The dotted
    // guide runs through the row's middle; the hand's fingertip (near its picture's top) rides on it.
    private const float RowY = -0.8f;
    private const float RowLeft = -2.53f;
    private const float RowRight = 2.58f;
    private const float GuideStretch = 1.15f;
    private const float GuideShift = 0.15f;

    private static readonly Color DimColor = new(0.05f, 0.03f, 0.12f, 0.62f);
    private static readonly Vector2 BubbleSize = new(640f, 160f);

    private static readonly Lazy<AnimationClip> Swipe = new(() => new AnimationClip("hand swipe", loop: true)
        .Add(AnimatedProperty.PositionX, new Keyframe(0f, RowLeft), new Keyframe(0.3f, RowLeft), new Keyframe(1.6f, RowRight, Ease.InOutSine), new Keyframe(2.2f, RowRight))
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 1.1f), new Keyframe(0.3f, 0.95f, Ease.OutQuad), new Keyframe(1.6f, 0.95f), new Keyframe(1.9f, 1.1f, Ease.OutQuad))
        .Add(AnimatedProperty.Opacity, new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(1.7f, 1f), new Keyframe(2.1f, 0f)));

    private static readonly Lazy<AnimationClip> PopIn = new(() => new AnimationClip("bubble")
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.18f, 1.06f, Ease.OutQuad), new Keyframe(0.28f, 1f, Ease.InOutQuad))
        .Add(AnimatedProperty.Opacity, new Keyframe(0f, 0f), new Keyframe(0.15f, 1f)));

    public static GameObject Build(LayoutContext ctx)
    {
        var art = ctx.Art;
        var overlay = new GameObject("BGTutorial");

        var dim = WorldSprite.Create("dim", overlay.transform, art.Sprite(GameAssets.White, 8f / 40f), DimOrder);
        dim.color = DimColor;

        // Stretched a little and set off to the right, so the dots start left of the first fruit
        // and the arrow's head points on past the last one instead of covering it.
        var guide = WorldSprite.Create("swipe", overlay.transform, art.Sprite(GameAssets.TutorialSwipe, PixelsPerUnit), HintOrder,
            BoardStage.EffectsLayer, new Vector3((RowLeft + RowRight) * 0.5f + GuideShift, RowY, 0f));
        guide.transform.localScale = new Vector3(GuideStretch, 1f, 1f);
        var hand = WorldSprite.Create("hand", overlay.transform, art.Sprite(GameAssets.TutorialHand, PixelsPerUnit), HintOrder + 1,
            BoardStage.EffectsLayer, new Vector3(RowLeft, RowY - 0.45f, 0f));
        WorldSprite.Animate(hand.gameObject, Swipe.Value);

        var hint = new GameObject("BGTutorial1");
        hint.transform.SetParent(overlay.transform, false);
        hint.AddComponent<Canvas>();
        var bubble = UiImage.Build(ctx, hint.transform, "Bubble", GameAssets.TutorialBubble, new Vector2(0f, (RowY + 2f) * 100f), BubbleSize);
        bubble.gameObject.AddComponent<CanvasGroup>();
        UiLabel.Build(bubble.transform, "Text", Hint, new Vector2(0f, 10f), BubbleSize * new Vector2(0.84f, 0.62f), 36f);
        WorldSprite.Animate(bubble.gameObject, PopIn.Value);
        hint.SetActive(false);

        overlay.SetActive(false);
        ctx.Board.Tutorial = overlay;
        ctx.Board.TutorialHint = hint;
        return overlay;
    }
}

using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The looks a fruit puts on: the glow of each power, which stays with the fruit, and the thaw
/// burst of a fruit whose ice breaks. A fruit copies them at its place and switches their
/// animation on; the animation moves the inner "glow" so the fruit can size the copy.
/// </summary>
public static class FruitEffects
{
    private const string Glow = "glow";
    private const int Order = 3;

    private static readonly Lazy<AnimationClip> Spin = new(() => new AnimationClip("power spin", loop: true)
        .Add(Glow, AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(4f, -360f))
        .Add(Glow, AnimatedProperty.Opacity, new Keyframe(0f, 0.75f), new Keyframe(1f, 1f, Ease.InOutSine), new Keyframe(2f, 0.75f, Ease.InOutSine),
            new Keyframe(3f, 1f, Ease.InOutSine), new Keyframe(4f, 0.75f, Ease.InOutSine)));

    private static readonly Lazy<AnimationClip> Pulse = new(() => new AnimationClip("power pulse", loop: true)
        .Add(Glow, AnimatedProperty.Scale, new Keyframe(0f, 0.94f), new Keyframe(0.45f, 1.06f, Ease.InOutSine), new Keyframe(0.9f, 0.94f, Ease.InOutSine)));

    private static readonly Lazy<AnimationClip> Shine = new(() => new AnimationClip("power shine", loop: true)
        .Add(Glow, AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(6f, 360f))
        .Add(Glow, AnimatedProperty.Scale, new Keyframe(0f, 0.95f), new Keyframe(0.5f, 1.08f, Ease.InOutSine), new Keyframe(1f, 0.95f, Ease.InOutSine),
            new Keyframe(1.5f, 1.08f, Ease.InOutSine), new Keyframe(2f, 0.95f, Ease.InOutSine), new Keyframe(2.5f, 1.08f, Ease.InOutSine),
            new Keyframe(3f, 0.95f, Ease.InOutSine), new Keyframe(3.5f, 1.08f, Ease.InOutSine), new Keyframe(4f, 0.95f, Ease.InOutSine),
            new Keyframe(4.5f, 1.08f, Ease.InOutSine), new Keyframe(5f, 0.95f, Ease.InOutSine), new Keyframe(5.5f, 1.08f, Ease.InOutSine),
            new Keyframe(6f, 0.95f, Ease.InOutSine)));

    private static readonly Lazy<AnimationClip> Thaw = new(() => new AnimationClip("thaw")
        .Add(Glow, AnimatedProperty.Scale, new Keyframe(0f, 0.7f), new Keyframe(0.45f, 1.35f, Ease.OutCubic))
        .Add(Glow, AnimatedProperty.Opacity, new Keyframe(0f, 1f), new Keyframe(0.15f, 1f), new Keyframe(0.45f, 0f, Ease.InQuad)));

    /// <summary>The effects of powers 1, 2 and 3.</summary>
    public static GameObject[] BuildPowers(LayoutContext ctx) =>
    [
        Effect(ctx, "power 1", GameAssets.Power1Effect, Spin.Value, quicken: false),
        Effect(ctx, "power 2", GameAssets.Power2Effect, Pulse.Value, quicken: false),
        Effect(ctx, "power 3", GameAssets.Power3Effect, Shine.Value, quicken: false),
    ];

    public static GameObject BuildThaw(LayoutContext ctx) => Effect(ctx, "thaw", GameAssets.ThawEffect, Thaw.Value, quicken: true);

    // With less motion a power's glow holds still and the thaw bursts quicker.
    private static GameObject Effect(LayoutContext ctx, string name, string picture, AnimationClip clip, bool quicken)
    {
        var root = new GameObject(name);
        WorldSprite.Create(Glow, root.transform, ctx.Art.Sprite(picture, BoardStage.FruitPixelsPerUnit), Order);
        var player = WorldSprite.AnimateCalmable(root, clip, quicken);
        player.enabled = false;
        return root.MakeTemplate();
    }
}

using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// What a destroyed fruit leaves for its last half second: a pop-up of its value that springs up
/// and rises from its place, and a burst that swells and fades. Both are attached to the fruit.
/// </summary>
public static class ScorePopups
{
    private const int BurstOrder = 4;
    private const int PopupOrder = 5;

    // Board units above the fruit's centre, where the pop-up starts.
    private const float Lift = 0.1f;

    private static readonly Lazy<AnimationClip> Rise = new(() => new AnimationClip("score rise")
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.5f), new Keyframe(0.12f, 1.2f, Ease.OutQuad), new Keyframe(0.2f, 1f, Ease.InOutQuad))
        .Add(AnimatedProperty.PositionY, new Keyframe(0f, Lift), new Keyframe(0.5f, Lift + 0.5f, Ease.OutCubic))
        .Add(AnimatedProperty.Opacity, new Keyframe(0f, 1f), new Keyframe(0.32f, 1f), new Keyframe(0.5f, 0f, Ease.InQuad)));

    private static readonly Lazy<AnimationClip> Pop = new(() => new AnimationClip("burst")
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.35f, 1.5f, Ease.OutCubic))
        .Add(AnimatedProperty.Opacity, new Keyframe(0f, 1f), new Keyframe(0.1f, 1f), new Keyframe(0.4f, 0f, Ease.InQuad)));

    /// <summary>Pop-ups of −5, 10 and 20, then the burst: the order a fruit's score effects take.</summary>
    public static GameObject?[] Build(LayoutContext ctx)
    {
        var effects = new GameObject?[4];
        for (var i = 0; i < GameAssets.ScorePopups.Length; i++)
        {
            var picture = GameAssets.ScorePopups[i];
            var popup = WorldSprite.Create(Path.GetFileNameWithoutExtension(picture), null,
                ctx.Art.Sprite(picture, BoardStage.FruitPixelsPerUnit), PopupOrder, BoardStage.EffectsLayer, new Vector3(0f, Lift, 0f));
            WorldSprite.Animate(popup.gameObject, Rise.Value);
            effects[i] = popup.gameObject.MakeTemplate();
        }

        var burst = WorldSprite.Create("burst", null, ctx.Art.Sprite(GameAssets.Burst, BoardStage.FruitPixelsPerUnit),
            BurstOrder, BoardStage.EffectsLayer);
        WorldSprite.AnimateCalmable(burst.gameObject, Pop.Value, quicken: true);
        effects[3] = burst.gameObject.MakeTemplate();
        return effects;
    }
}

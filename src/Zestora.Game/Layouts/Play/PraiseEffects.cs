/*
 * Builds two hidden world sprites that share one animation clip and stores them on the board.
 * Activating an effect starts its clip, and the clip's closing event deactivates it, so the same
 * object can be shown again.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>"Great" and "Awesome" over the board: each pops in when switched on, holds, fades and switches itself off.</summary>
public static class PraiseEffects
{
    private const float PixelsPerUnit = 200f;
    private const int Order = 20;
    private const float Height = 2.2f;

    /// <summary>
    /// With Height 2.2, the sprite starts at y 1.9, reaches 2.2 at 0.25 s and drifts to 2.5 by 1.3
    /// s. Opacity holds until 1 s, then drops to 0 at 1.3 s, the moment the event fires; an earlier
    /// event would cut the fade short.
    /// </summary>
    private static readonly Lazy<AnimationClip> Praise = new(() => new AnimationClip("praise")
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.2f), new Keyframe(0.25f, 1.12f, Ease.OutBack), new Keyframe(0.35f, 1f, Ease.InOutQuad))
        .Add(AnimatedProperty.PositionY, new Keyframe(0f, Height - 0.3f), new Keyframe(0.25f, Height, Ease.OutQuad), new Keyframe(1.3f, Height + 0.3f))
        .Add(AnimatedProperty.Opacity, new Keyframe(0f, 1f), new Keyframe(1f, 1f), new Keyframe(1.3f, 0f, Ease.InQuad))
        .AddEvent(1.3f, static go => go.SetActive(false)));

    public static GameObject Build(LayoutContext ctx)
    {
        ctx.Board.GreatEffect = Effect(ctx, "GreatEffect", GameAssets.PraiseGreat);
        ctx.Board.AwesomeEffect = Effect(ctx, "AwesomeEffect", GameAssets.PraiseAwesome);
        return ctx.Board.GreatEffect;
    }

    private static GameObject Effect(LayoutContext ctx, string name, string picture)
    {
        var praise = WorldSprite.Create(name, null, ctx.Art.Sprite(picture, PixelsPerUnit), Order, BoardStage.EffectsLayer,
            new Vector3(0f, Height, 0f));
        WorldSprite.Animate(praise.gameObject, Praise.Value);
        praise.gameObject.SetActive(false);
        return praise.gameObject;
    }
}

using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The time bar between the header and the board, in the world: a track, the green fill that
/// shrinks towards the bomb on its left, the fuse on the fill (it shrinks with it), and the flame
/// with its sparkler at the fill's moving end. The fill is centred on the strip, so its end mark
/// sits half a fill to the left and the flame half a fill to the right, where the countdown's
/// pacing expects them.
/// </summary>
public static class TimeBarStrip
{
    private const float Y = 5.9f;
    private const int Order = 110;

    // The bar's pictures are drawn at twice their shown size.
    private const float PixelsPerUnit = 200f;

    private static readonly AnimationClip Flicker = new AnimationClip("Flicker", loop: true)
        .Add(AnimatedProperty.ScaleY, new Keyframe(0f, 1f), new Keyframe(0.12f, 1.12f, Ease.InOutSine), new Keyframe(0.24f, 0.94f, Ease.InOutSine),
            new Keyframe(0.36f, 1f, Ease.InOutSine));

    public static GameObject Build(LayoutContext ctx)
    {
        var strip = new GameObject("TimeBarStrip");
        strip.transform.localPosition = new Vector3(0f, Y, 0f);

        Sprite(ctx, strip.transform, "Track", GameAssets.TimeBarTrack, Vector3.Zero, Order);
        var fill = Sprite(ctx, strip.transform, "TimeBar", GameAssets.TimeBarFill, Vector3.Zero, Order + 1);
        var halfFill = fill.size.X * 0.5f;
        var line = Sprite(ctx, fill.transform, "TimeBarLine", GameAssets.TimeBarLine, new Vector3(0f, -0.02f, 0f), Order + 2);
        var end = Sprite(ctx, strip.transform, "timebarend", GameAssets.TimeBarEnd, new Vector3(-halfFill, 0.04f, 0f), Order + 4);
        var flame = Sprite(ctx, strip.transform, "TimeBarFlame", GameAssets.Flame, new Vector3(halfFill, 0.22f, 0f), Order + 5);
        var sparkler = Sprite(ctx, flame.transform, "Sparkler", GameAssets.Sparkler, new Vector3(0f, -0.1f, 0f), Order + 3);
        sparkler.gameObject.SetActive(false);
        WorldSprite.AnimateCalmable(flame.gameObject, Flicker);

        var gameOver = ctx.GameOver;
        gameOver.TimeBar = fill.gameObject;
        gameOver.TimeBarLine = line.gameObject;
        gameOver.timebarend = end.gameObject;
        gameOver.TimeBarFlame = flame.gameObject;
        gameOver.Sparkler = sparkler.gameObject;
        return strip;
    }

    private static SpriteRenderer Sprite(LayoutContext ctx, Transform parent, string name, string picture, Vector3 position, int order) =>
        WorldSprite.Create(name, parent, ctx.Art.Sprite(picture, PixelsPerUnit), order, position: position);
}

using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The line drawn between two linked fruits: along y at rotation 0, long enough to reach from centre to centre.</summary>
public static class LinkLine
{
    // 280 pixels shown 1.4 world units long: a row or column apart, its ends hide under the fruits.
    private const float PixelsPerUnit = 200f;

    private static readonly Lazy<AnimationClip> Grow = new(() => new AnimationClip("line grow")
        .Add(AnimatedProperty.ScaleY, new Keyframe(0f, 0.2f), new Keyframe(0.08f, 1f, Ease.OutQuad)));

    public static GameObject Build(LayoutContext ctx)
    {
        var line = WorldSprite.Create("line", null, ctx.Art.Sprite(GameAssets.LinkLine, PixelsPerUnit), 0, BoardStage.EffectsLayer);
        WorldSprite.Animate(line.gameObject, Grow.Value);
        ctx.Board.LinkLine = line.gameObject.MakeTemplate();
        return line.gameObject;
    }
}

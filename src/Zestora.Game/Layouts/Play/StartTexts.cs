using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>"Get Ready!" and "Go!" over the middle of the board, beating gently while they show.</summary>
public static class StartTexts
{
    // The board's middle, in canvas units from the canvas centre (world y −0.8).
    private static readonly Vector2 Position = new(0f, -80f);

    private static readonly AnimationClip Beat = new AnimationClip("Beat", loop: true)
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.4f, 1.08f, Ease.InOutSine), new Keyframe(0.8f, 1f, Ease.InOutSine));

    public static Label Build(LayoutContext ctx)
    {
        var label = UiLabel.Outlined(ctx.CanvasRoot, "Go_Loading", "", Position, new Vector2(1000f, 220f), 150f);
        label.outlineWidth = 12f;
        WorldSprite.AnimateCalmable(label.gameObject, Beat);
        ctx.GameOver.Go_Loading = label;
        return label;
    }
}

/*
 * Makes one animated template for each chain bonus picture and leaves them on the board parts,
 * from which BoardControl hands them to the chain input. Build must therefore run before
 * BoardControl.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The chain bonus, +100 and +200: it springs up over the board, rises and fades within its 0.7 s.</summary>
public static class BonusPopups
{
    private const float PixelsPerUnit = 200f;
    private const int Order = 10;
    private const float Height = 0.2f;

    /// <summary>
    /// One clip serves every pop-up. Its height keys start from Height, where Build places the
    /// picture, so the rise runs from 0.2 to 1.0 with no jump at the first frame; opacity holds
    /// until 0.45 s.
    /// </summary>
    private static readonly Lazy<AnimationClip> Spring = new(() => new AnimationClip("bonus")
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(0.18f, 1.15f, Ease.OutQuad), new Keyframe(0.28f, 1f, Ease.InOutQuad))
        .Add(AnimatedProperty.PositionY, new Keyframe(0f, Height), new Keyframe(0.7f, Height + 0.8f, Ease.OutCubic))
        .Add(AnimatedProperty.Opacity, new Keyframe(0f, 1f), new Keyframe(0.45f, 1f), new Keyframe(0.7f, 0f, Ease.InQuad)));

    public static GameObject?[] Build(LayoutContext ctx)
    {
        var popups = new GameObject?[GameAssets.BonusPopups.Length];
        for (var i = 0; i < popups.Length; i++)
        {
            var picture = GameAssets.BonusPopups[i];
            var popup = WorldSprite.Create(Path.GetFileNameWithoutExtension(picture), null, ctx.Art.Sprite(picture, PixelsPerUnit),
                Order, BoardStage.EffectsLayer, new Vector3(0f, Height, 0f));
            WorldSprite.Animate(popup.gameObject, Spring.Value);
            // Slot i keeps picture i, so the order of GameAssets.BonusPopups decides which bonus
            // each index shows.
            popups[i] = popup.gameObject.MakeTemplate();
        }

        ctx.Board.BonusPopups = popups;
        return popups;
    }
}

using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The idle hint's glow: a golden ring a third wider than a fruit, drawn just behind it and cut
/// at the board's top edge like the fruits. The hint copies it under each fruit of its chain.
/// </summary>
public static class HintHalo
{
    private const float Spread = 1.35f;

    public static GameObject Build(LayoutContext ctx)
    {
        var look = WorldSprite.Create("hint glow", ctx.Board.Screenscale.transform,
            ctx.Art.Sprite(GameAssets.HintGlow, BoardStage.FruitPixelsPerUnit / Spread), order: -1);
        look.clipRect = BoardStage.FruitClip;
        ctx.Board.HintHalo = look.gameObject.MakeTemplate();
        return ctx.Board.HintHalo;
    }
}

using System.Numerics;

namespace Zestora.Game;

/// <summary>The home screen's sound switch, in the top-left corner; it applies the stored choice as the game opens.</summary>
public static class HomeSoundSwitch
{
    public static SoundMusicButtonControll Build(LayoutContext ctx) =>
        SoundSwitch.Build(ctx, ctx.CanvasRoot, new Vector2(100f, -100f), new Vector2(130f, 130f), UiRect.TopLeft);
}

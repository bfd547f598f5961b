using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The board screen opens under the loading cover, which fades away at the first frame.</summary>
public static class PlayCover
{
    public static PlayUI Build(LayoutContext ctx)
    {
        var playUi = new GameObject("PlayUI").AddComponent<PlayUI>();
        playUi.LoadOverlay = ctx.LoadingOverlay.gameObject;
        return playUi;
    }
}

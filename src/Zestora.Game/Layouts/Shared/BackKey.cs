using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The back key that leads to another screen.</summary>
public static class BackKey
{
    public static GameObject Build(LayoutContext ctx, string screen)
    {
        var go = new GameObject("BackKey");
        go.AddComponent<EscapeEvent>().sceneName = screen;
        return go;
    }
}

using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Testing;

/// <summary>The headless host with the game's art and its three screens registered.</summary>
public static class GameTestHost
{
    private static readonly Lazy<string> AssetsRoot = new(GameArt.LocateAssets);

    public static GameArt Art => new(AssetsRoot.Value);

    public static HeadlessHost Create(PlatformServices? services = null)
    {
        var host = new HeadlessHost(services);
        GameScreens.Register(host.Engine, Art);
        return host;
    }
}

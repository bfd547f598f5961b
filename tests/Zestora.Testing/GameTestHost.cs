using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Testing;

/// <summary>The headless host with the game's art and its three screens registered.</summary>
public static class GameTestHost
{
    private static readonly Lazy<string> AssetsRoot = new(GameArt.LocateAssets);

    public static GameArt Art => new(AssetsRoot.Value);

    /// <summary>
    /// Takes the current screen's connection checks off its camera object, for a board played
    /// alone: with no network, the account's check would cover the board (and so hold its
    /// countdown and refuse its drags) from its second second on.
    /// </summary>
    public static void TakeOffConnectionChecks()
    {
        var checks = new List<InternetOverlay>();
        GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponents(checks);
        foreach (var check in checks)
        {
            Component.Destroy(check);
        }
    }

    public static HeadlessHost Create(PlatformServices? services = null)
    {
        var host = new HeadlessHost(services);
        GameScreens.Register(host.Engine, Art);
        return host;
    }
}

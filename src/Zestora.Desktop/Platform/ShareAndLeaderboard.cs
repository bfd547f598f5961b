using Zestora.Game;
using GameEngine = Zestora.Engine.Engine;

namespace Zestora.Desktop;

/// <summary>The desktop's screen capture, share sheet and leaderboard service, installed once the window exists.</summary>
internal static class ShareAndLeaderboard
{
    public static void Install(GameEngine engine, ZestoraGame game, GameArt art)
    {
        var services = engine.Services;
        services.ScreenCapture = new BackBufferCapture(game);
        services.ShareSheet = new DesktopShareSheet(art);
        ServerLeaderboard.Install(engine);
    }
}

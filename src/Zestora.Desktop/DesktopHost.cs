using Zestora.Engine;
using Zestora.Game;
using GameEngine = Zestora.Engine.Engine;

namespace Zestora.Desktop;

/// <summary>Puts the host together from its settings: services, engine, screens, sound, window.</summary>
internal static class DesktopHost
{
    public const string PreferencesFile = "preferences.json";

    /// <param name="attach">For benchmarks: called with the window before it opens.</param>
    public static int Run(DesktopSettings settings, Action<ZestoraGame>? attach = null)
    {
        if (MissingDisplay(Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine($"Zestora: {problem}");
            return 1;
        }

        AssetFolder assets;
        try
        {
            assets = AssetFolder.Locate();
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"Zestora: {e.Message}");
            return 1;
        }

        var log = new ConsoleDiagnosticLog();
        var folders = new OsAppFolders(settings.DataDir);
        var quit = new DesktopQuitService();
        var services = new PlatformServices
        {
            Log = log,
            Folders = folders,
            Preferences = new JsonFilePreferences(Path.Join(folders.persistentDataPath, PreferencesFile), log),
            UrlOpener = new DesktopUrlOpener(log),
            Quit = quit,
            Audio = AudioStartup.Choose(settings.Mute, log),
        };

        if (settings.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        // Without --server the game brings its own server, started while the window is made; the first frame waits for it.
        using var embedded = settings.Server is null ? EmbeddedServer.Start(folders.persistentDataPath) : null;

        var engine = new GameEngine(services);
        var art = new GameArt(assets.Root);
        GameScreens.Register(engine, art);
        var start = settings.Screen ?? ScreenNames.Welcome;
        if (!Screens.Exists(start))
        {
            Console.Error.WriteLine($"Zestora: there is no screen named \"{start}\"");
            engine.Shutdown();
            return 2;
        }

        if (start == ScreenNames.Play)
        {
            StartLevel.Prepare(settings.Level ?? 1);
        }

        using var fonts = new FontLibrary(assets, log);
        var scene = SceneRenderer.For(engine);
        scene.TextMeasurer = new FontTextMeasurer(fonts);
        Screens.Load(start);

        // Ask for the full-resolution drawable on high-DPI screens; the back buffer follows it.
        SdlNative.TrySetHint("SDL_VIDEO_HIGHDPI_DISABLED", "0");
        using var game = new ZestoraGame(engine, settings, assets, fonts, scene.Render);
        quit.Game = game;
        ShareAndLeaderboard.Install(engine, game);
        using var signals = GracefulExit.OnTerminate(game);
        bool? connected = null;
        game.BeforeFirstFrame = () => (connected = ConnectServer(settings, embedded, log)).Value;
        attach?.Invoke(game);

        game.Run();
        (services.Audio as IDisposable)?.Dispose();
        return connected == false ? 1 : 0;
    }

    private static bool ConnectServer(DesktopSettings settings, EmbeddedServer? embedded, IDiagnosticLog log)
    {
        Uri origin;
        try
        {
            origin = embedded?.WaitForAddress() ?? settings.Server!;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Zestora: the game server could not start: {e.Message}");
            return false;
        }

        if (!ServerSettings.SetServer(origin.GetLeftPart(UriPartial.Authority)))
        {
            log.Write($"The game server {origin} is refused; the game runs without its account.");
        }

        if (settings.Probe is { } probe)
        {
            ServerSettings.SetProbe(probe.Host, probe.Port);
        }

        return true;
    }

    /// <summary>
    /// Without a display SDL falls back to an off-screen driver and the game would run unseen, so
    /// say so instead. An explicit SDL_VIDEODRIVER is the user's choice and is left alone.
    /// </summary>
    internal static string? MissingDisplay(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) || !string.IsNullOrEmpty(env("SDL_VIDEODRIVER")))
        {
            return null;
        }

        return "no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run it in a desktop session, or under Xvfb";
    }
}

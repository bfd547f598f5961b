using Zestora.Engine;
using Zestora.Game;
using Zestora.Protocol;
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
        if (DataFolderCheck.Check(folders.Paths.Data) is { } unusable)
        {
            return ShowProblem(settings, assets, log, unusable);
        }

        var quit = new DesktopQuitService();
        var services = new PlatformServices
        {
            Log = log,
            Folders = folders,
            Preferences = new JsonFilePreferences(Path.Join(folders.persistentDataPath, PreferencesFile), log),
            UrlOpener = new DesktopUrlOpener(log),
            Quit = quit,
            Audio = AudioStartup.Choose(settings.Mute, log),
            SoundDisabled = settings.Mute,
        };

        if (settings.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        // Without --server the game brings its own server, started while the window is made.
        using var embedded = settings.Server is null ? EmbeddedServer.Start(folders.persistentDataPath, settings.VerifyRuns) : null;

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

        RunRecord? replay = null;
        if (settings.Replay is { } file && (replay = RunFiles.Read(file, out var unreadable)) is null)
        {
            Console.Error.WriteLine($"Zestora: {unreadable}");
            engine.Shutdown();
            return 2;
        }

        using var fonts = new FontLibrary(assets, log);
        var scene = SceneRenderer.For(engine);
        scene.TextMeasurer = new FontTextMeasurer(fonts);
        if (replay is not null)
        {
            StartLevel.Prepare(replay.Level);
            RunSession.Watch(replay);
        }
        else
        {
            Screens.Load(start);
        }

        // Ask for the full-resolution drawable on high-DPI screens; the back buffer follows it.
        SdlNative.TrySetHint("SDL_VIDEO_HIGHDPI_DISABLED", "0");
        using var game = new ZestoraGame(engine, settings, assets, fonts, scene.Render);
        quit.Game = game;
        services.DisplayMode = new WindowDisplayMode(game);
        ShareAndLeaderboard.Install(engine, game, art);
        using var signals = GracefulExit.OnTerminate(game);
        // A server that did not start is shown in the window in place of the game, as soon as that is known.
        StartProblem? serverProblem = null;
        game.BeforeFirstFrame = () =>
        {
            ConnectServer(settings, embedded, log);
            return true;
        };
        if (embedded is not null)
        {
            // Watched before each frame until it has started or failed, then let go.
            game.EveryFrame = () =>
            {
                if (!embedded.Settled)
                {
                    return;
                }

                game.EveryFrame = null;
                if (embedded.Failure is { } e)
                {
                    Console.Error.WriteLine($"Zestora: the game server could not start: {e.Message}");
                    serverProblem = DataFolderCheck.ServerFailed(Path.Join(folders.persistentDataPath, EmbeddedServer.DatabaseFile), e);
                    engine.RegisterScreen(new ProblemScreen(art, serverProblem));
                    Screens.Load(ProblemScreen.ScreenName);
                }
            };
        }

        attach?.Invoke(game);

        game.Run();
        (services.Audio as IDisposable)?.Dispose();
        return serverProblem is null ? 0 : 1;
    }

    private static void ConnectServer(DesktopSettings settings, EmbeddedServer? embedded, IDiagnosticLog log)
    {
        // The embedded server's address is known before it serves; one without a port has failed, and shows so.
        if ((embedded is null ? settings.Server : embedded.Address) is not { } origin)
        {
            return;
        }

        if (!ServerSettings.SetServer(origin.GetLeftPart(UriPartial.Authority)))
        {
            log.Write($"The game server {origin} is refused; the game runs without its account.");
        }

        if (settings.Probe is { } probe)
        {
            ServerSettings.SetProbe(probe.Host, probe.Port);
        }
    }

    /// <summary>
    /// The window with <paramref name="shown"/> and nothing else, until the player closes it; the
    /// data folder is not used, so its own files stay as they are. Always 1.
    /// </summary>
    private static int ShowProblem(DesktopSettings settings, AssetFolder assets, IDiagnosticLog log, StartProblem shown)
    {
        Console.Error.WriteLine($"Zestora: {shown}");
        var quit = new DesktopQuitService();
        var services = new PlatformServices
        {
            Log = log,
            // Screenshots (F12) go to the system's temporary folder.
            Folders = new OsAppFolders(Path.Join(Path.GetTempPath(), "zestora-start-problem")),
            Preferences = new MemoryPreferences(),
            Quit = quit,
            Audio = AudioStartup.Choose(settings.Mute, log),
        };
        var engine = new GameEngine(services);
        var art = new GameArt(assets.Root);
        engine.RegisterScreen(new ProblemScreen(art, shown));
        using var fonts = new FontLibrary(assets, log);
        var scene = SceneRenderer.For(engine);
        scene.TextMeasurer = new FontTextMeasurer(fonts);
        Screens.Load(ProblemScreen.ScreenName);
        using var game = new ZestoraGame(engine, settings, assets, fonts, scene.Render);
        quit.Game = game;
        game.Run();
        (services.Audio as IDisposable)?.Dispose();
        return 1;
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

namespace Zestora.Engine;

/// <summary>
/// What the host gives the engine: every platform service behind an interface. The defaults do
/// nothing that leaves the process (preferences in memory, no share sheet, no leaderboard), except
/// the app folders, which point at the user's real folders until the host or a test replaces them.
/// </summary>
public sealed class PlatformServices
{
    public IDiagnosticLog Log { get; set; } = new ConsoleDiagnosticLog();

    public IPreferences Preferences { get; set; } = new MemoryPreferences();

    public IAppFolders Folders { get; set; } = new OsAppFolders();

    public IClock Clock { get; set; } = new SystemClock();

    public IShareSheet ShareSheet { get; set; } = new NullShareSheet();

    public IScreenCapture ScreenCapture { get; set; } = new NullScreenCapture();

    public ILeaderboardService Leaderboard { get; set; } = new NullLeaderboardService();

    public ILocalNotifications Notifications { get; set; } = new NullLocalNotifications();

    public IUrlOpener UrlOpener { get; set; } = new NullUrlOpener();

    public IQuitService Quit { get; set; } = new NullQuitService();

    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    /// <summary>The player asked for no sound at all (the host's --mute): the sound switches show it off.</summary>
    public bool SoundDisabled { get; set; }

    public IDisplayMode DisplayMode { get; set; } = new NullDisplayMode();

    public RuntimePlatform Platform { get; set; } = DetectPlatform();

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsAndroid())
        {
            return RuntimePlatform.Android;
        }

        if (OperatingSystem.IsWindows())
        {
            return RuntimePlatform.WindowsPlayer;
        }

        return OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    }
}

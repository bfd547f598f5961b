using Zestora.Desktop.Tests.PlayThrough;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The linux-x64 package on a machine that has never seen the game: unpacked into an empty folder,
/// started with no .NET on PATH and a new user's empty data folders. It shows the home screen with
/// its play button, registers a guest on its own embedded server, keeps everything in the user's
/// data folder (its own folder is left as it was unpacked) and closes with 0 on SIGTERM.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PackageTests : IDisposable
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(15);

    // At 540×960 a canvas unit is half a pixel: the play button is centred at (0, −560) on the canvas.
    private static readonly PixelRect PlayPill = new(185, 750, 40, 20);
    private static readonly PixelRect PlayGlyph = new(262, 752, 12, 16);

    private readonly XServer x;
    private readonly string installDir = Directory.CreateTempSubdirectory("zestora-install-").FullName;
    private readonly string home = Directory.CreateTempSubdirectory("zestora-home-").FullName;

    public PackageTests(XServer x) => this.x = x;

    public void Dispose()
    {
        Directory.Delete(installDir, recursive: true);
        Directory.Delete(home, recursive: true);
    }

    [PackageFact]
    public void The_unpacked_package_starts_without_dotnet_shows_home_registers_a_guest_and_exits_0_on_sigterm()
    {
        var folder = PackagedGame.Unpack(installDir);
        var unpacked = Listing(folder);
        Assert.False(File.Exists(Path.Join(PackagedGame.PathWithoutDotnet(home), "dotnet")), "the player's PATH has a dotnet");
        Assert.True(File.Exists(Path.Join(folder, "START.txt")) && File.Exists(Path.Join(folder, "LICENSES", "Comfortaa-OFL.txt")),
            "the package lacks its start text or the font's licence");

        var data = new DataFolder(Path.Join(home, ".local", "share", "zestora"));
        using (var game = PackagedGame.Start(x, Path.Join(folder, "zestora"), home))
        {
            var window = game.WaitForWindow(WindowTimeout);
            Assert.Equal((540, 960), (window.Width, window.Height));
            var shown = game.ScreenshotUntil(p => IsGreen(p.Mean(PlayPill)) && IsWhite(p.Mean(PlayGlyph)), Settle);
            Assert.True(shown.Palette().Distinct > 500, "the home screen is blank");
            Assert.True(IsGreen(shown.Mean(PlayPill)), $"no green play button where the layout puts it: {shown.Mean(PlayPill)}");
            Assert.True(IsWhite(shown.Mean(PlayGlyph)), $"the play button has no play sign: {shown.Mean(PlayGlyph)}");

            var credential = Until(data.Credential, Settle) ?? throw new TimeoutException($"no guest was registered:\n{game.ErrorOutput}");
            var account = data.Account();
            Assert.True(account.Accounts == 1 && account.Is(credential), "the embedded server does not hold the one guest the game stored");
            Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(15)));
        }

        Assert.Equal(unpacked, Listing(folder));
    }

    private static bool IsGreen((double R, double G, double B) c) => c.G > 120 && c.G > c.R + 40 && c.G > c.B + 40;

    private static bool IsWhite((double R, double G, double B) c) => c.R > 215 && c.G > 215 && c.B > 215;

    private static string? Until(Func<string?> read, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (read() is { Length: > 0 } value)
            {
                return value;
            }

            Thread.Sleep(100);
        }

        return null;
    }

    private static List<string> Listing(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(p => $"{Path.GetRelativePath(folder, p)} {(File.Exists(p) ? new FileInfo(p).Length : -1)}")
            .Order(StringComparer.Ordinal)];
}

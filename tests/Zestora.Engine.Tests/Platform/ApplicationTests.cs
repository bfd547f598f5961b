/*
 * Checks that the static facades pass calls on to the services given to the running host. Each
 * test puts recording or in-memory services into PlatformServices, starts a HeadlessHost with
 * them, calls a facade such as Application or PlayerPrefs, and then looks at what the service or
 * the host's log received.
 */
using Zestora.Testing;

namespace Zestora.Engine.Tests.Platform;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://example.org/rate?id=1", "https://example.org/rate?id=1")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/a b", "https://example.org/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:someone@example.org", null)]
    [InlineData("not a url", null)]
    [InlineData("", null)]
    public void OpenURL_hands_only_http_and_https_to_the_opener_and_logs_a_refusal(string url, string? opened)
    {
        var opener = new RecordingUrlOpener();
        using var host = new HeadlessHost(new PlatformServices { UrlOpener = opener });

        Application.OpenURL(url);

        if (opened is null)
        {
            Assert.Empty(opener.Opened);
            // A refusal leaves exactly one log line, and an accepted address leaves none, so a
            // caller can tell the two apart from the log.
            Assert.Single(host.Log.Lines);
        }
        else
        {
            Assert.Equal([opened], opener.Opened);
            Assert.Empty(host.Log.Lines);
        }
    }

    [Fact]
    public void The_facades_reach_the_running_engines_services()
    {
        var quit = new RecordingQuitService();
        var clock = new FakeClock(new DateTime(2026, 3, 1, 8, 30, 0, DateTimeKind.Local));
        var prefs = new MemoryPreferences();
        using var folders = new TempAppFolders();
        // Declared after the folders, so it is disposed before them and the host does not outlive
        // its directories.
        using var host = new HeadlessHost(new PlatformServices
        {
            Quit = quit, Clock = clock, Preferences = prefs, Folders = folders, Platform = RuntimePlatform.Android,
        });

        Application.Quit();
        PlayerPrefs.SetInt("TutNum", 2);
        PlayerPrefs.Save();
        GameLog.Write("ShowLB_Android");

        Assert.Equal(1, quit.QuitCount);
        // The pair checks the stored value and that the one Save call reached the service once.
        Assert.Equal((2, 1), (prefs.GetInt("TutNum"), prefs.SaveCount));
        Assert.Equal(["ShowLB_Android"], host.Log.Lines);
        Assert.Equal(clock.Now, Clock.Now);
        Assert.Equal(RuntimePlatform.Android, Application.platform);
        Assert.Equal(folders.temporaryCachePath, Application.temporaryCachePath);
    }
}

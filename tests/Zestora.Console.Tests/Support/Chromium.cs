using PuppeteerSharp;

namespace Zestora.Console.Tests.Support;

/// <summary>
/// Debian's chromium, driven over its DevTools protocol. Only the installed browser is used:
/// nothing is downloaded, and tests are skipped with the reason where it is missing.
/// </summary>
public static class Chromium
{
    public const string Variable = "ZESTORA_CHROMIUM";
    public const string DefaultPath = "/usr/bin/chromium";

    public static string Path => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? path : DefaultPath;

    public static string Missing => $"Browser tests skipped: no chromium at {Path} (Debian: apt-get install chromium; or set {Variable}).";

    public static bool IsAvailable => File.Exists(Path);

    public static async Task<IBrowser> LaunchAsync(string profile)
    {
        var args = new List<string>
        {
            "--disable-gpu",
            "--no-first-run",
            "--disable-background-networking",
            "--disable-component-update",
            "--disable-sync",
            "--disable-dev-shm-usage",
        };
        // Chromium will not start as root inside its sandbox.
        if (Environment.UserName == "root")
        {
            args.Add("--no-sandbox");
        }
        return await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = Path,
            Headless = true,
            UserDataDir = profile,
            Args = [.. args],
            DefaultViewport = new ViewPortOptions { Width = 1280, Height = 900 },
            Timeout = 60_000,
        });
    }
}

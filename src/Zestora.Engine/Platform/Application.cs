namespace Zestora.Engine;

/// <summary>The game's view of the app itself: its folders, the platform, quitting, opening links.</summary>
public static class Application
{
    private static PlatformServices Services => Engine.Current.Services;

    public static string persistentDataPath => Services.Folders.persistentDataPath;

    public static string temporaryCachePath => Services.Folders.temporaryCachePath;

    public static RuntimePlatform platform => Services.Platform;

    public static void Quit() => Services.Quit.Quit();

    /// <summary>Opens a web address; anything but http and https is refused, since the opener hands it to the system.</summary>
    public static void OpenURL(string url) => OpenURL(Services, url);

    internal static void OpenURL(PlatformServices services, string? url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            services.UrlOpener.Open(uri.AbsoluteUri);
            return;
        }

        var scheme = uri?.Scheme ?? "none";
        services.Log.Write($"OpenURL refused an address that is not http or https (scheme: {scheme})");
    }
}

using StbImageSharp;
using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>
/// The window's icon: its small picture read on a worker thread while the window is made, and set
/// by the frame thread once it is there, so the first frame never waits for it.
/// </summary>
internal sealed class WindowIcon
{
    private readonly Task<ImageResult?> reading;
    private bool applied;

    private WindowIcon(Task<ImageResult?> reading) => this.reading = reading;

    public static WindowIcon Start(AssetFolder assets) => new(Task.Run(() => Read(assets)));

    /// <summary>Sets the icon once it has been read; does nothing before that, or after.</summary>
    public void ApplyWhenRead(IntPtr window)
    {
        if (applied || !reading.IsCompleted)
        {
            return;
        }

        applied = true;
        if (reading.IsCompletedSuccessfully && reading.Result is { } image)
        {
            SdlNative.TrySetIcon(window, image.Data, image.Width, image.Height);
        }
    }

    private static ImageResult? Read(AssetFolder assets)
    {
        var file = assets.Resolve(GameAssets.WindowIcon);
        if (file is null || !File.Exists(file))
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(file);
            return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // A window without its icon is still a window.
            return null;
        }
    }
}

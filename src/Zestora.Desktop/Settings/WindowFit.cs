namespace Zestora.Desktop;

/// <summary>
/// Brings an asked window size within the screen: a window that would not fit becomes the largest
/// portrait 9:16 window that does, with room left for the window's title bar.
/// </summary>
public static class WindowFit
{
    /// <summary>Room kept free above and below the window for its frame and title bar, in pixels.</summary>
    public const int FrameAllowance = 48;

    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        var roomHeight = screenHeight - FrameAllowance;
        if (screenWidth <= 0 || roomHeight <= 0 || (width <= screenWidth && height <= roomHeight))
        {
            return (width, height);
        }

        // The largest 9k × 16k window within the room: exactly the game's shape, so no bars.
        var k = Math.Max(1, Math.Min(screenWidth / 9, roomHeight / 16));
        return (9 * k, 16 * k);
    }
}

namespace Zestora.Desktop;

/// <summary>
/// The largest 9:16 rectangle centred in the window, in back-buffer pixels. The game is drawn in
/// it and the rest of the window is bars.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);

        // Integer arithmetic so that an exact 9:16 window gets no one-pixel bar from rounding.
        int w, h;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            h = windowHeight;
            w = (int)Math.Max(1, Math.Round((double)h * AspectWidth / AspectHeight));
        }
        else
        {
            w = windowWidth;
            h = (int)Math.Max(1, Math.Round((double)w * AspectHeight / AspectWidth));
        }

        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (origin top-left, y down) in the engine's pointer space (origin bottom-left of the letterbox).</summary>
    public System.Numerics.Vector2 ToEngine(float windowX, float windowY) => new(windowX - X, Height - (windowY - Y));
}

/*
 * Turns the demo screen's canvas and world positions into window pixels, so that tests can click
 * its parts and sample their colours. Everything goes through ToWindow, using the letterbox and
 * scale fixed at construction; a resized window needs a new layout.
 */
using System.Numerics;
using Zestora.Desktop;

namespace Zestora.Desktop.Tests.Window;

/// <summary>Where the demo screen's parts land in a window of a given size.</summary>
internal sealed class DemoLayout
{
    private readonly Letterbox box;
    private readonly float scale;

    public DemoLayout(GameWindow window)
    {
        box = Letterbox.Fit(window.Width, window.Height);
        scale = box.Height / 1920f;
    }

    public Letterbox View => box;

    public PixelRect Button => Inset(DemoScreen.ButtonCenter, DemoScreen.ButtonSize, 0.7f);

    public PixelRect Status => Inset(DemoScreen.StatusCenter, DemoScreen.StatusSize, 0.9f);

    public PixelRect Title => Inset(new Vector2(540f, 1680f), new Vector2(700f, 160f), 1f);

    public (int X, int Y) ButtonCenter => ToWindow(DemoScreen.ButtonCenter);

    /// <summary>
    /// Canvas y runs up and window y down, hence the subtraction. In a 540 by 960 window the scale
    /// is 0.5, so (540, 1680) lands on (270, 120).
    /// </summary>
    public (int X, int Y) ToWindow(Vector2 canvas) =>
        ((int)MathF.Round(box.X + canvas.X * scale), (int)MathF.Round(box.Y + box.Height - canvas.Y * scale));

    /// <summary>The world point's pixel under the demo's camera (19.2 units high, centred).</summary>
    public (int X, int Y) WorldToWindow(Vector2 world) =>
        ToWindow(new Vector2(540f + world.X * 100f, 960f + world.Y * 100f));

    private PixelRect Inset(Vector2 center, Vector2 size, float keep)
    {
        // The corner with the lower canvas y has the greater window y, so y1 is the top edge.
        var (x0, y0) = ToWindow(center - size * keep * 0.5f);
        var (x1, y1) = ToWindow(center + size * keep * 0.5f);
        return new PixelRect(x0, y1, x1 - x0, y0 - y1);
    }
}

using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Zestora.Desktop;

/// <summary>
/// Whether a frame can be drawn over the one before it: after a swap, the back buffer still holds
/// what was just presented. Only asked of software rasterizers, where every pixel drawn costs the
/// CPU and the swap copies the back buffer to the window; a GPU driver may flip between buffers
/// at any time (going full screen, a compositor), so there every frame is drawn whole.
/// </summary>
internal static class BackBufferProbe
{
    // One step off the bars' colour, so the probe's frame looks like the bars.
    private static readonly XnaColor Probe = new(DrawListRenderer.BarColor.R + 1, DrawListRenderer.BarColor.G, DrawListRenderer.BarColor.B);

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "Software Rasterizer"];

    /// <summary>Presents two frames of near-bar colour and reads each back; ends with the bars' colour presented.</summary>
    public static bool KeepsFrames(GraphicsDevice device, string? renderer)
    {
        if (renderer is null || !Array.Exists(SoftwareRenderers, s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase)))
        {
            return false;
        }

        var kept = Shows(device, Probe);
        return Shows(device, DrawListRenderer.BarColor) && kept;
    }

    private static bool Shows(GraphicsDevice device, XnaColor color)
    {
        device.Clear(color);
        device.Present();
        var pp = device.PresentationParameters;
        var pixel = new XnaColor[1];
        device.GetBackBufferData(new XnaRectangle(pp.BackBufferWidth / 2, pp.BackBufferHeight / 2, 1, 1), pixel, 0, 1);

        // The window's pixels may have no alpha of their own.
        return pixel[0].R == color.R && pixel[0].G == color.G && pixel[0].B == color.B;
    }
}

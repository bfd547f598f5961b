using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zestora.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zestora.Desktop;

/// <summary>
/// The game's screen as the window drew it: the letterboxed rectangle of the back buffer, read
/// after the frame is drawn and before it is presented (the engine's end of frame runs in between).
/// </summary>
internal sealed class BackBufferCapture : IScreenCapture
{
    private readonly ZestoraGame game;

    public BackBufferCapture(ZestoraGame game) => this.game = game;

    public byte[]? CapturePng()
    {
        var device = game.GraphicsDevice;
        var box = game.Viewport;
        if (device is null || box.Width <= 0 || box.Height <= 0)
        {
            return null;
        }

        var pixels = new XnaColor[box.Width * box.Height];
        device.GetBackBufferData(new Rectangle(box.X, box.Y, box.Width, box.Height), pixels, 0, pixels.Length);
        var rgb = new byte[pixels.Length * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            rgb[i * 3] = pixels[i].R;
            rgb[i * 3 + 1] = pixels[i].G;
            rgb[i * 3 + 2] = pixels[i].B;
        }

        return RgbPng.Encode(rgb, box.Width, box.Height);
    }
}

using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Zestora.Desktop;

/// <summary>
/// Two rows of the back buffer as a frame left them (the letterbox's top and bottom rows, bars
/// included), read again before the next frame draws over them. The driver makes a new back buffer
/// when the window's size changes under it, which can happen a frame before the host hears of the
/// new size: rows that no longer match say the frame before is gone.
/// </summary>
internal sealed class BackBufferWitness
{
    private XnaColor[] top = [];
    private XnaColor[] bottom = [];
    private XnaColor[] look = [];
    private int topY;
    private int bottomY;

    public void Note(GraphicsDevice device, Letterbox box)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        if (top.Length != width)
        {
            (top, bottom, look) = (new XnaColor[width], new XnaColor[width], new XnaColor[width]);
        }

        (topY, bottomY) = (box.Y, box.Y + box.Height - 1);
        Read(device, topY, top);
        Read(device, bottomY, bottom);
    }

    public bool StillThere(GraphicsDevice device)
    {
        var pp = device.PresentationParameters;
        if (top.Length == 0 || top.Length != pp.BackBufferWidth || bottomY >= pp.BackBufferHeight)
        {
            return false;
        }

        Read(device, topY, look);
        if (!look.AsSpan().SequenceEqual(top))
        {
            return false;
        }

        Read(device, bottomY, look);
        return look.AsSpan().SequenceEqual(bottom);
    }

    // Read every frame, so without the garbage MonoGame's read leaves (~10 KiB a frame, the
    // youngest generation's growth in play).
    private static void Read(GraphicsDevice device, int y, XnaColor[] into)
    {
        if (!SdlNative.TryReadBackBufferRow(y, device.PresentationParameters.BackBufferHeight, MemoryMarshal.AsBytes(into.AsSpan())))
        {
            device.GetBackBufferData(new XnaRectangle(0, y, into.Length, 1), into, 0, into.Length);
        }

        // The window's pixels may have no alpha of their own.
        for (var i = 0; i < into.Length; i++)
        {
            into[i].A = 255;
        }
    }
}

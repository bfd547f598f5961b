using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zestora.Desktop;

/// <summary>Saves the back buffer as a PNG; called after the frame is drawn and before it is presented.</summary>
internal static class ScreenshotWriter
{
    public static void Save(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new XnaColor[w * h];
        device.GetBackBufferData(pixels);

        // The window ignores the back buffer's alpha; a PNG would not.
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        using var texture = new Texture2D(device, w, h);
        texture.SetData(pixels);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        using (var file = File.Create(temp))
        {
            texture.SaveAsPng(file, w, h);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The first "screenshot-N.png" in <paramref name="folder"/> that does not exist yet.</summary>
    public static string NextFreeName(string folder)
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Join(folder, $"screenshot-{n}.png");
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }
}

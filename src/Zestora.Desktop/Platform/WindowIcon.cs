using Microsoft.Xna.Framework.Graphics;
using Zestora.Game;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zestora.Desktop;

/// <summary>The window's icon, from a picture of the assets when it is there.</summary>
internal static class WindowIcon
{
    private const string Picture = GameAssets.Fruit1;

    public static void Apply(GraphicsDevice device, IntPtr window, AssetFolder assets)
    {
        var file = assets.Resolve(Picture);
        if (file is null || !File.Exists(file))
        {
            return;
        }

        try
        {
            using var stream = File.OpenRead(file);
            using var texture = Texture2D.FromStream(device, stream);
            var pixels = new XnaColor[texture.Width * texture.Height];
            texture.GetData(pixels);
            var rgba = new byte[pixels.Length * 4];
            for (var i = 0; i < pixels.Length; i++)
            {
                (rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]) = (pixels[i].R, pixels[i].G, pixels[i].B, pixels[i].A);
            }

            SdlNative.TrySetIcon(window, rgba, texture.Width, texture.Height);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            // A window without its icon is still a window.
        }
    }
}

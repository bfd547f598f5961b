using System.Collections.Concurrent;
using StbImageSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zestora.Desktop;

/// <summary>
/// Turns picture files into what a texture is made of — premultiplied pixels and their mip chain —
/// off the frame thread. The pictures a screen draws first are started together as it comes in,
/// so its first frame only uploads them.
/// </summary>
internal sealed class PictureDecoder
{
    private readonly AssetFolder assets;
    private readonly ConcurrentDictionary<string, Task<DecodedPicture>> started = new(StringComparer.Ordinal);

    public PictureDecoder(AssetFolder assets) => this.assets = assets;

    /// <summary>
    /// Starts decoding these pictures on worker threads. What the last call started and nobody took
    /// is dropped: it belonged to a screen that has gone.
    /// </summary>
    public void Prefetch(IEnumerable<string> paths)
    {
        started.Clear();
        foreach (var path in paths)
        {
            started.GetOrAdd(path, p => Task.Run(() => Decode(p)));
        }
    }

    /// <summary>The decoded picture: a prefetched one (waited for if still running, then forgotten) or decoded now.</summary>
    public DecodedPicture Take(string path) =>
        started.TryRemove(path, out var running) ? running.GetAwaiter().GetResult() : Decode(path);

    private DecodedPicture Decode(string path)
    {
        var file = assets.Resolve(path);
        if (file is null || !File.Exists(file))
        {
            return DecodedPicture.Failed($"Missing picture: {path}");
        }

        try
        {
            ImageResult image;
            using (var stream = File.OpenRead(file))
            {
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }

            int w = image.Width, h = image.Height;
            var pixels = new XnaColor[w * h];
            var data = image.Data;
            for (var i = 0; i < pixels.Length; i++)
            {
                int a = data[4 * i + 3];
                pixels[i] = new XnaColor((data[4 * i] * a + 127) / 255, (data[4 * i + 1] * a + 127) / 255, (data[4 * i + 2] * a + 127) / 255, a);
            }

            var levels = new List<XnaColor[]> { pixels };
            while (w > 1 || h > 1)
            {
                (pixels, w, h) = HalfSize(pixels, w, h);
                levels.Add(pixels);
            }

            return new DecodedPicture(image.Width, image.Height, levels, null);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
        {
            return DecodedPicture.Failed($"Unreadable picture: {path}: {e.Message}");
        }
    }

    // A box filter over premultiplied pixels; a side of one pixel stays one pixel.
    internal static (XnaColor[] Pixels, int Width, int Height) HalfSize(XnaColor[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new XnaColor[nw * nh];
        for (var y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                XnaColor a = src[y0 * w + x0], b = src[y0 * w + x1], c = src[y1 * w + x0], d = src[y1 * w + x1];
                dst[y * nw + x] = new XnaColor(
                    (a.R + b.R + c.R + d.R + 2) / 4,
                    (a.G + b.G + c.G + d.G + 2) / 4,
                    (a.B + b.B + c.B + d.B + 2) / 4,
                    (a.A + b.A + c.A + d.A + 2) / 4);
            }
        }

        return (dst, nw, nh);
    }
}

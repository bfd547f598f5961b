using Microsoft.Xna.Framework.Graphics;
using Zestora.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zestora.Desktop;

/// <summary>
/// Textures by asset path, loaded on first use. Pixels are premultiplied once here (the batch blends
/// with <see cref="BlendState.AlphaBlend"/>) and get a mip chain, since most pictures are drawn at a
/// quarter of their size and plain bilinear sampling would shimmer.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly AssetFolder assets;
    private readonly IDiagnosticLog log;
    private readonly Dictionary<string, Texture2D?> loaded = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device, AssetFolder assets, IDiagnosticLog log)
    {
        this.device = device;
        this.assets = assets;
        this.log = log;
    }

    /// <summary>The texture, or null when the file is missing or unreadable (logged once per path).</summary>
    public Texture2D? Get(string path)
    {
        if (loaded.TryGetValue(path, out var texture))
        {
            return texture;
        }

        texture = Load(path);
        loaded[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values)
        {
            t?.Dispose();
        }

        loaded.Clear();
    }

    private Texture2D? Load(string path)
    {
        var file = assets.Resolve(path);
        if (file is null || !File.Exists(file))
        {
            log.Write($"Missing picture: {path}");
            return null;
        }

        try
        {
            using var stream = File.OpenRead(file);
            using var source = Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
            return WithMips(source);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            log.Write($"Unreadable picture: {path}: {e.Message}");
            return null;
        }
    }

    private Texture2D WithMips(Texture2D source)
    {
        int w = source.Width, h = source.Height;
        var pixels = new XnaColor[w * h];
        source.GetData(pixels);
        var texture = new Texture2D(device, w, h, mipmap: true, SurfaceFormat.Color);
        texture.SetData(0, null, pixels, 0, pixels.Length);
        for (var level = 1; level < texture.LevelCount; level++)
        {
            (pixels, w, h) = HalfSize(pixels, w, h);
            texture.SetData(level, null, pixels, 0, pixels.Length);
        }

        return texture;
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

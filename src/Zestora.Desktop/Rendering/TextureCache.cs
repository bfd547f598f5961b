using Microsoft.Xna.Framework.Graphics;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>
/// Textures by asset path, made on first use from the decoder's premultiplied pixels (the batch
/// blends with <see cref="BlendState.AlphaBlend"/>) and their mip chain, since most pictures are
/// drawn at a quarter of their size and plain bilinear sampling would shimmer.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly PictureDecoder decoder;
    private readonly IDiagnosticLog log;
    private readonly Dictionary<string, Texture2D?> loaded = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device, AssetFolder assets, IDiagnosticLog log)
    {
        this.device = device;
        decoder = new PictureDecoder(assets);
        this.log = log;
    }

    /// <summary>Starts decoding those of these pictures that are not textures yet.</summary>
    public void Prefetch(IEnumerable<string> paths) => decoder.Prefetch(paths.Where(p => !loaded.ContainsKey(p)));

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
        var picture = decoder.Take(path);
        if (picture.Error is not null)
        {
            log.Write(picture.Error);
            return null;
        }

        var texture = new Texture2D(device, picture.Width, picture.Height, mipmap: true, SurfaceFormat.Color);
        var levels = Math.Min(texture.LevelCount, picture.Levels.Count);
        for (var level = 0; level < levels; level++)
        {
            var pixels = picture.Levels[level];
            texture.SetData(level, null, pixels, 0, pixels.Length);
        }

        return texture;
    }
}

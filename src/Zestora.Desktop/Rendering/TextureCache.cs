using Microsoft.Xna.Framework.Graphics;
using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>
/// Textures by asset path, made on first use from the decoder's premultiplied pixels (the batch
/// blends with <see cref="BlendState.AlphaBlend"/>) and their mip chain. Each screen that comes in
/// starts a new generation; while the textures hold more than <see cref="Budget"/>, those drawn
/// longest ago are let go (never those of the screen before or the one coming in). Below it
/// nothing is made again on every visit.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly PictureDecoder decoder;
    private readonly IDiagnosticLog log;
    private readonly Dictionary<string, Entry> loaded = new(StringComparer.Ordinal);
    private int generation;
    private long bytes;
    private bool prefetchOpen;

    public TextureCache(GraphicsDevice device, AssetFolder assets, IDiagnosticLog log)
    {
        this.device = device;
        decoder = new PictureDecoder(assets);
        this.log = log;
    }

    /// <summary>What the textures may hold before the oldest go: all of the 1× set fits, about half of the 2× set.</summary>
    public const long Budget = 96L * 1024 * 1024;

    public int Count => loaded.Count;

    public long Bytes => bytes;

    /// <summary>Goes up whenever a texture is let go, so what was drawn with it may not look the same if drawn again.</summary>
    public int Version { get; private set; }

    /// <summary>The ready set in use (1 or 2); a change lets every texture go, to be made again at the new scale.</summary>
    public int Scale
    {
        get => decoder.Scale;
        set
        {
            if (decoder.Scale != value)
            {
                decoder.Scale = value;
                Clear();
            }
        }
    }

    /// <summary>A new screen: keeps the textures within the budget, and starts decoding these pictures that are not textures yet.</summary>
    public void Prefetch(IReadOnlyCollection<string> paths)
    {
        generation++;
        var keep = new HashSet<string>(paths, StringComparer.Ordinal);
        foreach (var (path, entry) in loaded.Where(e => e.Value.Generation < generation - 1 && !keep.Contains(e.Key)).OrderBy(e => e.Value.Generation).ToList())
        {
            if (bytes <= Budget)
            {
                break;
            }

            bytes -= entry.Bytes;
            entry.Picture?.Texture.Dispose();
            loaded.Remove(path);
            Version++;
        }

        decoder.Prefetch(paths.Where(p => !loaded.ContainsKey(p)));
        prefetchOpen = true;
    }

    /// <summary>
    /// A frame has been drawn: what the new screen's first frame did not draw of its prefetched
    /// pictures (objects hidden as it started) is let go rather than held until the next screen.
    /// Pictures the frame named but did not draw (under a cover that hides the whole screen) stay.
    /// </summary>
    public void FrameDrawn(DrawList drawn)
    {
        if (prefetchOpen)
        {
            prefetchOpen = false;
            var named = new HashSet<string>(StringComparer.Ordinal);
            foreach (ref readonly var c in drawn.Commands)
            {
                if (c.Texture is { } path)
                {
                    named.Add(path);
                }
            }

            decoder.DropUntaken(named);
        }
    }

    /// <summary>The picture, or null when the file is missing or unreadable (logged once per path).</summary>
    public LoadedPicture? Get(string path)
    {
        if (!loaded.TryGetValue(path, out var entry))
        {
            var picture = Load(path, out var size);
            entry = new Entry(picture, size);
            loaded[path] = entry;
            bytes += size;
        }

        entry.Generation = generation;
        return entry.Picture;
    }

    public void Dispose() => Clear();

    private void Clear()
    {
        foreach (var entry in loaded.Values)
        {
            entry.Picture?.Texture.Dispose();
        }

        loaded.Clear();
        bytes = 0;
        Version++;
    }

    private LoadedPicture? Load(string path, out long size)
    {
        size = 0;
        var picture = decoder.Take(path);
        if (picture.Error is not null)
        {
            log.Write(picture.Error);
            return null;
        }

        var texture = new Texture2D(device, picture.Width, picture.Height, mipmap: picture.LevelCount > 1, SurfaceFormat.Color);
        var levels = Math.Min(texture.LevelCount, picture.LevelCount);
        for (var level = 0; level < levels; level++)
        {
            var (offset, length) = picture.Level(level);
            texture.SetData(level, null, picture.Pixels, offset, length);
        }

        size = picture.Pixels.Length;
        var catalog = Array.Find(GameAssets.Pictures, p => p.Path == path);
        var density = catalog is null ? 1f : picture.Width / (float)catalog.Width;
        return new LoadedPicture(texture, density, picture.Opaque);
    }

    private sealed class Entry(LoadedPicture? picture, long bytes)
    {
        public LoadedPicture? Picture { get; } = picture;

        public long Bytes { get; } = bytes;

        public int Generation { get; set; }
    }
}

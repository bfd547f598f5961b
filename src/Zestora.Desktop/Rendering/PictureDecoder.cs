using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Runtime.InteropServices;
using StbImageSharp;
using Zestora.Game;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zestora.Desktop;

/// <summary>
/// Turns picture files into what a texture is made of — premultiplied pixels and their mip chain —
/// off the frame thread. A catalog picture comes from its GPU-ready file of the current scale (the
/// generator made its levels; reading it is one inflate straight into the upload buffer); a
/// picture without one is decoded from its PNG here. The pictures a screen draws first are started
/// together as it comes in, so its first frame only uploads them.
/// </summary>
internal sealed class PictureDecoder
{
    private const ushort OpaqueFlag = 1;

    private readonly AssetFolder assets;
    private readonly ConcurrentDictionary<string, Task<DecodedPicture>> started = new(StringComparer.Ordinal);

    public PictureDecoder(AssetFolder assets) => this.assets = assets;

    /// <summary>Which of the ready sets to read (1 or 2); 0 reads every picture from its PNG.</summary>
    public int Scale { get; set; } = 1;

    /// <summary>
    /// Starts decoding these pictures on worker threads. What the last call started and nobody took
    /// is dropped: it belonged to a screen that has gone.
    /// </summary>
    public void Prefetch(IEnumerable<string> paths)
    {
        started.Clear();
        var scale = Scale;
        foreach (var path in paths)
        {
            started.GetOrAdd(path, p => Task.Run(() => Decode(p, scale)));
        }
    }

    /// <summary>Whether every prefetched picture still held has been decoded.</summary>
    internal bool PrefetchDone => started.Values.All(t => t.IsCompleted);

    /// <summary>
    /// Forgets what was prefetched and not taken (the screen's first frame did not draw it), but
    /// for the pictures in <paramref name="keep"/>: named by that frame, only hidden, and so drawn soon.
    /// </summary>
    public void DropUntaken(IReadOnlySet<string> keep)
    {
        foreach (var path in started.Keys)
        {
            if (!keep.Contains(path))
            {
                started.TryRemove(path, out _);
            }
        }
    }

    /// <summary>The decoded picture: a prefetched one (waited for if still running, then forgotten) or decoded now.</summary>
    public DecodedPicture Take(string path) =>
        started.TryRemove(path, out var running) ? running.GetAwaiter().GetResult() : Decode(path, Scale);

    private DecodedPicture Decode(string path, int scale)
    {
        var ready = scale > 0 && path.EndsWith(".png", StringComparison.Ordinal) ? assets.Resolve(GameAssets.ReadyPicture(path, scale)) : null;
        try
        {
            return ready is not null && File.Exists(ready) ? ReadReady(ready) : DecodePng(path);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException
            or NotSupportedException or InvalidDataException)
        {
            return DecodedPicture.Failed($"Unreadable picture: {path}: {e.Message}");
        }
    }

    private static DecodedPicture ReadReady(string file)
    {
        using var stream = File.OpenRead(file);
        Span<byte> header = stackalloc byte[24];
        stream.ReadExactly(header);
        if (!header[..4].SequenceEqual("ZPIC"u8) || BinaryPrimitives.ReadUInt16LittleEndian(header[4..]) != 1)
        {
            throw new InvalidDataException("not a ready picture of version 1");
        }

        var flags = BinaryPrimitives.ReadUInt16LittleEndian(header[6..]);
        int w = BinaryPrimitives.ReadInt32LittleEndian(header[8..]), h = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        var levels = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        if (w is < 1 or > 16384 || h is < 1 or > 16384 || levels < 1 || levels > 1 + (int)Math.Log2(Math.Max(w, h)))
        {
            throw new InvalidDataException($"a ready picture of {w}×{h} with {levels} levels");
        }

        var picture = new DecodedPicture(w, h, [], levels, (flags & OpaqueFlag) != 0, null);
        var (lastOffset, lastLength) = picture.Level(levels - 1);
        var pixels = GC.AllocateUninitializedArray<byte>(lastOffset + lastLength);
        using (var zlib = new ZLibStream(stream, CompressionMode.Decompress))
        {
            zlib.ReadExactly(pixels);
        }

        return picture with { Pixels = pixels };
    }

    private DecodedPicture DecodePng(string path)
    {
        var file = assets.Resolve(path);
        if (file is null || !File.Exists(file))
        {
            return DecodedPicture.Failed($"Missing picture: {path}");
        }

        ImageResult image;
        using (var stream = File.OpenRead(file))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }

        int w = image.Width, h = image.Height;
        var pixels = new XnaColor[w * h];
        var data = image.Data;
        var opaque = true;
        for (var i = 0; i < pixels.Length; i++)
        {
            int a = data[4 * i + 3];
            opaque &= a == 255;
            pixels[i] = new XnaColor((data[4 * i] * a + 127) / 255, (data[4 * i + 1] * a + 127) / 255, (data[4 * i + 2] * a + 127) / 255, a);
        }

        var levels = new List<XnaColor[]> { pixels };
        while (w > 1 || h > 1)
        {
            (pixels, w, h) = HalfSize(pixels, w, h);
            levels.Add(pixels);
        }

        var all = new byte[levels.Sum(l => l.Length) * 4];
        var at = 0;
        foreach (var level in levels)
        {
            MemoryMarshal.AsBytes(level.AsSpan()).CopyTo(all.AsSpan(at));
            at += level.Length * 4;
        }

        return new DecodedPicture(image.Width, image.Height, all, levels.Count, opaque, null);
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

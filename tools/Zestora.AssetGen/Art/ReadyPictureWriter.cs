using System.Buffers.Binary;
using System.IO.Compression;

namespace Zestora.AssetGen.Art;

/// <summary>
/// A picture as the window uploads it, so the game does no decoding of its own at start:
/// premultiplied RGBA at the size it is shown, with its mip chain, largest first. The file is a
/// 24-byte header — "ZPIC", version 1 (u16), flags (u16, bit 0: every pixel opaque), width,
/// height, level count (u32 each), little-endian — then the levels' bytes one after another,
/// zlib-compressed.
/// </summary>
internal static class ReadyPictureWriter
{
    public const ushort Opaque = 1;

    /// <summary>The picture <paramref name="premultiplied"/> (width × height RGBA) shrunk by <paramref name="divisor"/> (1, 2, 4, …).</summary>
    public static byte[] Write(byte[] premultiplied, int width, int height, int divisor)
    {
        var (pixels, w, h) = (premultiplied, width, height);
        for (var d = divisor; d > 1; d /= 2)
        {
            (pixels, w, h) = Half(pixels, w, h);
        }

        var opaque = true;
        for (var i = 3; i < pixels.Length && opaque; i += 4)
        {
            opaque = pixels[i] == 255;
        }

        var levels = new List<byte[]> { pixels };
        var (lw, lh) = (w, h);
        while (lw > 1 || lh > 1)
        {
            byte[] next;
            (next, lw, lh) = Half(levels[^1], lw, lh);
            levels.Add(next);
        }

        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[24];
        "ZPIC"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], opaque ? Opaque : (ushort)0);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], w);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], h);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], levels.Count);
        file.Write(header);
        using (var zlib = new ZLibStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            foreach (var level in levels)
            {
                zlib.Write(level);
            }
        }

        return file.ToArray();
    }

    // A box filter over premultiplied pixels, as the GPU's own mip levels are made; a side of one pixel stays one.
    internal static (byte[] Pixels, int Width, int Height) Half(byte[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4, o = (y * nw + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) / 4);
                }
            }
        }

        return (dst, nw, nh);
    }
}

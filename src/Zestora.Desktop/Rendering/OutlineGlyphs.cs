using FontStashSharp;

namespace Zestora.Desktop;

/// <summary>
/// Glyph bitmaps as white coverage that the batch tints. For the stroked effect the coverage is
/// dilated by the effect amount, so an outline is that glyph drawn in the outline colour under
/// the plain one; the library's own stroke is always black.
/// </summary>
internal static class OutlineGlyphs
{
    public static void Render(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        int w = options.Size.X, h = options.Size.Y;
        var radius = options.Effect == FontSystemEffect.Stroked ? options.EffectAmount : 0;
        var coverage = radius > 0 ? Dilate(input, w, h, radius) : input;
        for (var i = 0; i < w * h; i++)
        {
            var a = coverage[i];
            var o = i * 4;
            output[o] = output[o + 1] = output[o + 2] = options.PremultiplyAlpha ? a : (byte)255;
            output[o + 3] = a;
        }
    }

    // Coverage of the glyph grown by a disc of the radius, with a one-pixel soft edge.
    internal static byte[] Dilate(byte[] src, int w, int h, int radius)
    {
        var reach = radius + 1;
        var dst = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var best = 0f;
                for (var dy = -reach; dy <= reach; dy++)
                {
                    var sy = y + dy;
                    if ((uint)sy >= (uint)h)
                    {
                        continue;
                    }

                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        var sx = x + dx;
                        if ((uint)sx >= (uint)w)
                        {
                            continue;
                        }

                        var weight = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        var v = src[sy * w + sx] * weight;
                        if (v > best)
                        {
                            best = v;
                        }
                    }
                }

                dst[y * w + x] = (byte)MathF.Round(best);
            }
        }

        return dst;
    }
}

using StbImageSharp;
using Zestora.Desktop.Tests.Window;

namespace Zestora.Desktop.Tests.PlayThrough;

/// <summary>
/// One of the game's pictures as the window draws it at a given size (scaled down by area
/// averaging, as the mipmapped texture is sampled), kept as its opaque pixels, to tell whether a
/// screenshot shows it at a place: the mean colour difference over those pixels, at the best of a
/// few pixels' offset either way.
/// </summary>
public sealed class PictureLook
{
    private readonly int width;
    private readonly int height;
    private readonly List<(int X, int Y, int R, int G, int B)> opaque = new();

    private PictureLook(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public static PictureLook Load(string path, int width, int height)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        var look = new PictureLook(width, height);
        double bw = image.Width / (double)width, bh = image.Height / (double)height;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                var n = 0;
                for (var sy = (int)(y * bh); sy < Math.Max((int)(y * bh) + 1, (int)((y + 1) * bh)); sy++)
                {
                    for (var sx = (int)(x * bw); sx < Math.Max((int)(x * bw) + 1, (int)((x + 1) * bw)); sx++)
                    {
                        var o = (sy * image.Width + sx) * 4;
                        var alpha = image.Data[o + 3] / 255.0;
                        r += image.Data[o] * alpha;
                        g += image.Data[o + 1] * alpha;
                        b += image.Data[o + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                }

                // Every second opaque pixel is plenty, and halves the work.
                if (a / n > 0.97 && (x + y) % 2 == 0)
                {
                    look.opaque.Add((x, y, (int)(r / a), (int)(g / a), (int)(b / a)));
                }
            }
        }

        return look;
    }

    /// <summary>
    /// The mean difference per opaque pixel, red, green and blue summed (0 to 765), of the picture
    /// centred at <paramref name="centre"/> give or take <paramref name="playX"/> and
    /// <paramref name="playY"/> pixels: searched on every second offset, then around the best one.
    /// </summary>
    public double Distance(Picture shot, (int X, int Y) centre, int playX, int playY)
    {
        var best = (D: double.MaxValue, X: 0, Y: 0);
        for (var dy = -playY; dy <= playY; dy += 2)
        {
            for (var dx = -playX; dx <= playX; dx += 2)
            {
                var d = At(shot, centre.X + dx, centre.Y + dy);
                if (d < best.D)
                {
                    best = (d, dx, dy);
                }
            }
        }

        var (bx, by) = (best.X, best.Y);
        for (var dy = by - 1; dy <= by + 1; dy++)
        {
            for (var dx = bx - 1; dx <= bx + 1; dx++)
            {
                best.D = Math.Min(best.D, At(shot, centre.X + dx, centre.Y + dy));
            }
        }

        return best.D;
    }

    private double At(Picture shot, int x, int y)
    {
        var left = x - width / 2;
        var top = y - height / 2;
        if (left < 0 || top < 0 || left + width > shot.Width || top + height > shot.Height)
        {
            return double.MaxValue;
        }

        long sum = 0;
        foreach (var (px, py, r, g, b) in opaque)
        {
            var (sr, sg, sb) = shot.At(left + px, top + py);
            sum += Math.Abs(sr - r) + Math.Abs(sg - g) + Math.Abs(sb - b);
        }

        return sum / (double)opaque.Count;
    }
}

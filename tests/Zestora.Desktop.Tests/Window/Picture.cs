/*
 * Decodes an image file into RGBA bytes and measures colours in it, so a test can judge a screen
 * by averages and counts. Load makes the instance; Mean and CountChanged read pixels through At,
 * Brightness weighs the result of Mean, and Palette walks the bytes directly. The pixels are only
 * read after loading.
 */
using StbImageSharp;

namespace Zestora.Desktop.Tests.Window;

/// <summary>A decoded screenshot with the few measures the window tests compare.</summary>
public sealed class Picture
{
    private readonly byte[] rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public (int R, int G, int B) At(int x, int y)
    {
        // Four bytes a pixel, row after row: at width 540, (10, 2) starts at (2 × 540 + 10) × 4 =
        // 4360. Keep x below Width, or the offset runs into the next row.
        var o = (y * Width + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2]);
    }

    public (double R, double G, double B) Mean(PixelRect r)
    {
        double red = 0, green = 0, blue = 0;
        foreach (var (x, y) in r.Pixels())
        {
            var (pr, pg, pb) = At(x, y);
            red += pr;
            green += pg;
            blue += pb;
        }

        // An empty rectangle divides zero by zero and gives NaN, which fails every threshold
        // comparison.
        var n = r.Width * r.Height;
        return (red / n, green / n, blue / n);
    }

    public double Brightness(PixelRect r)
    {
        var (red, green, blue) = Mean(r);
        return 0.299 * red + 0.587 * green + 0.114 * blue;
    }

    /// <summary>Pixels of the rectangle whose colour differs from the other picture's by more than a small tolerance.</summary>
    public int CountChanged(Picture other, PixelRect r, int tolerance = 24)
    {
        var changed = 0;
        foreach (var (x, y) in r.Pixels())
        {
            var (ar, ag, ab) = At(x, y);
            var (br, bg, bb) = other.At(x, y);
            // The three channel differences are summed: 8 + 8 + 8 = 24 is still unchanged, 25
            // counts.
            if (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) > tolerance)
            {
                changed++;
            }
        }

        return changed;
    }

    /// <summary>How many distinct colours, and the share of the most common one.</summary>
    public (int Distinct, double TopShare) Palette()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Alpha is left out, so colours differing only in opacity count as one.
            var key = (rgba[i] << 16) | (rgba[i + 1] << 8) | rgba[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        return (counts.Count, counts.Values.Max() / (double)(Width * Height));
    }
}

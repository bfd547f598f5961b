/*
 * Lays the catalogue's pictures whose path contains the filter out in a grid and writes it as one
 * image file. The pictures are read from the assets folder, so they have to be generated first;
 * one that can't be loaded leaves its cell with just checkerboard and label.
 */
using SkiaSharp;
using Zestora.Game;

namespace Zestora.AssetGen.Art;

/// <summary>All generated pictures on one sheet, each in a labelled cell over a checkerboard, for a
/// quick look at the whole set.</summary>
internal static class ContactSheet
{
    public static void Write(string assetsDir, string file, string filter = "", int cell = 240, int columns = 12)
    {
        var pictures = GameAssets.Pictures.Where(p => p.Path.Contains(filter, StringComparison.Ordinal)).ToArray();
        int Cell = cell, Columns = Math.Min(columns, pictures.Length);
        // Rounds up, so a part-filled last row counts: 25 pictures in 12 columns take 36 / 12 = 3
        // rows.
        int rows = (pictures.Length + Columns - 1) / Columns;
        var bytes = PngWriter.Render(Columns * Cell, rows * (Cell + 24), (c, w, h) =>
        {
            c.Clear(new SKColor(0x30, 0x30, 0x38));
            using var font = new SKFont(Gfx.Regular, 13);
            using var label = Gfx.Fill(SKColors.White);
            using var light = Gfx.Fill(new SKColor(0x9A, 0x9A, 0xA4));
            using var dark = Gfx.Fill(new SKColor(0x7A, 0x7A, 0x84));
            for (int i = 0; i < pictures.Length; i++)
            {
                float x = i % Columns * Cell, y = i / Columns * (Cell + 24);
                for (int cy = 0; cy < Cell; cy += 16)
                    for (int cx = 0; cx < Cell; cx += 16)
                        c.DrawRect(x + cx, y + cy, 16, 16, (cx + cy) / 16 % 2 == 0 ? light : dark);
                using var image = SKImage.FromEncodedData(Path.Combine(assetsDir, pictures[i].Path));
                if (image is not null)
                {
                    // The smaller ratio keeps the shape and a margin of at least 4 pixels: 464 ×
                    // 232 in a 240 cell is drawn 232 × 116.
                    float s = Math.Min((Cell - 8f) / image.Width, (Cell - 8f) / image.Height);
                    float iw = image.Width * s, ih = image.Height * s;
                    c.DrawImage(image, SKRect.Create(x + (Cell - iw) / 2, y + (Cell - ih) / 2, iw, ih),
                        new SKSamplingOptions(SKCubicResampler.Mitchell));
                }
                // The path needs a slash: "a/b/c.png" is labelled "c b".
                c.DrawText(Path.GetFileNameWithoutExtension(pictures[i].Path) + " " +
                    pictures[i].Path.Split('/')[1], x + 4, y + Cell + 16, SKTextAlign.Left, font, label);
            }
        });
        File.WriteAllBytes(file, bytes);
    }
}

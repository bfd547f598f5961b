/*
 * Composes one 1080×1920 picture from image files already present under a folder and writes it out
 * as a single file. Put places a picture by its centre and gets it from Image, which loads each
 * path once and keeps it for reuse. The order of the Put calls is the stacking order, with later
 * ones on top. The loaded images are released only after rendering has finished.
 */
using SkiaSharp;
using Zestora.Game;

namespace Zestora.AssetGen.Art;

/// <summary>A rough play screen put together from the generated pictures at their shown sizes
/// (half their pixel size on the 1080×1920 canvas), to judge how the pieces read together.</summary>
internal static class Mockup
{
    public static void Write(string assetsDir, string file)
    {
        var images = new Dictionary<string, SKImage>();
        // The assignment both stores the image and returns it. Each file must exist and decode,
        // because Put reads its size at once.
        SKImage Image(string path) => images.TryGetValue(path, out var i) ? i
            : images[path] = SKImage.FromEncodedData(Path.Combine(assetsDir, path));
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        void Put(SKCanvas c, string path, float cx, float cy, float scale = 0.5f, float rotation = 0)
        {
            var image = Image(path);
            float w = image.Width * scale, h = image.Height * scale;
            c.Save();
            // Moving the origin to the centre first makes the picture turn about its own middle.
            c.Translate(cx, cy);
            c.RotateDegrees(rotation);
            c.DrawImage(image, SKRect.Create(-w / 2, -h / 2, w, h), sampling);
            c.Restore();
        }

        var bytes = PngWriter.Render(1080, 1920, (c, _, _) =>
        {
            Put(c, GameAssets.Background2, 540, 960, 1);
            Put(c, GameAssets.HudBar, 540, 120, 1);
            Put(c, GameAssets.HudPlate, 200, 120);
            Put(c, GameAssets.HudPlate, 880, 120);
            // The indexes come out as 1, 4, 7 and 0, set 42 apart.
            for (int i = 0; i < 4; i++) Put(c, GameAssets.Digits[(i * 3 + 1) % 10], 820 + i * 42, 120, 0.45f);
            Put(c, GameAssets.Digits[1], 180, 120, 0.45f);
            Put(c, GameAssets.Digits[2], 222, 120, 0.45f);
            Put(c, GameAssets.TimeBarTrack, 540, 300);
            Put(c, GameAssets.TimeBarFill, 480, 300, 0.5f);
            Put(c, GameAssets.TimeBarLine, 480, 300, 0.5f);
            Put(c, GameAssets.TimeBarEnd, 90, 300);
            Put(c, GameAssets.Flame, 900, 290);
            Put(c, GameAssets.Sparkler, 900, 290);
            Put(c, GameAssets.BoardFrame, 540, 1040, 1);
            int[] kinds = [1, 2, 3, 4, 8];
            for (int col = 0; col < 7; col++)
            {
                for (int row = 0; row < 7; row++)
                {
                    // Row 0 is at the bottom: rows climb from y = 1420 to 676, and columns run
                    // from x = 168 to 912.
                    float x = 540 + (col - 3) * 124, y = 1420 - row * 124;
                    // A fixed formula keeps the board the same on every run. For column 2, row 1
                    // it gives 10 % 5 = 0, so kind 1.
                    int kind = kinds[(col * 3 + row * 2 + col * row) % 5];
                    bool chain = row == 2 && col is >= 1 and <= 4 ;
                    if (chain) kind = 3;
                    Put(c, chain ? GameAssets.FruitOutlined[kind] : GameAssets.Fruits[kind], x, y);
                    if (col == 5 && row == 4) Put(c, GameAssets.IceCover, x, y);
                    if (col == 1 && row == 5) Put(c, GameAssets.Power1Effect, x, y, 0.6f);
                    if (col == 6 && row == 1) Put(c, GameAssets.Power3Effect, x, y, 0.6f);
                    // Three links join the four chained fruits, each halfway along the 124 step.
                    // The next column is drawn later, so its fruit covers the link's right end.
                    if (chain && col < 4) Put(c, GameAssets.LinkLine, x + 62, y, 0.5f, 90);
                }
            }
            Put(c, GameAssets.Popup20, 300, 900);
            Put(c, GameAssets.Burst, 788, 1420 - 3 * 124);
            Put(c, GameAssets.PraiseGreat, 540, 680);
            Put(c, GameAssets.ButtonPause, 990, 300, 0.4f);
        });
        foreach (var image in images.Values) image.Dispose();
        File.WriteAllBytes(file, bytes);
    }
}

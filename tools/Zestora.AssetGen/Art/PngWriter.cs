using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>Renders one picture and encodes it as PNG with straight alpha and no metadata, so
/// the same drawing always gives the same bytes.</summary>
internal static class PngWriter
{
    public static byte[] Render(int width, int height, Action<SKCanvas, int, int> paint) => Render(width, height, paint, out _);

    /// <summary>The PNG, and the same pixels premultiplied (RGBA, row after row) for the GPU-ready sets.</summary>
    public static byte[] Render(int width, int height, Action<SKCanvas, int, int> paint, out byte[] premultiplied)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"cannot make a {width}×{height} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas, width, height);
        surface.Canvas.Flush();
        premultiplied = new byte[width * height * 4];
        using (var premul = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            if (!surface.ReadPixels(premul.Info, premul.GetPixels(), premul.RowBytes, 0, 0))
                throw new InvalidOperationException("cannot read the rendered pixels back");
            premul.GetPixelSpan().CopyTo(premultiplied);
        }

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
            throw new InvalidOperationException("cannot read the rendered pixels back");
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}

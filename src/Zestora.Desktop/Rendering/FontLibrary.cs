using FontStashSharp;
using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>
/// The two font files (regular, bold), one FontSystem each; sizes are rounded to whole pixels so
/// glyphs are rasterised at the size they are shown and the atlas does not fill with near-copies.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    // Read and parsed on a worker while the window is made; the first text measured or drawn waits for it.
    private readonly Task<(FontSystem? Regular, FontSystem? Bold)> opening;

    public FontLibrary(AssetFolder assets, IDiagnosticLog log) => opening = Task.Run(() =>
    {
        var regular = Open(assets, GameAssets.FontRegular, log);
        var bold = Open(assets, GameAssets.FontBold, log) ?? regular;
        return (regular ?? bold, bold);
    });

    public bool HasFont => Systems.Regular is not null;

    /// <summary>The glyph atlases the two font systems have made so far (each a texture of their own).</summary>
    public int AtlasCount
    {
        get
        {
            var (regular, bold) = Systems;
            return (regular?.Atlases.Count ?? 0) + (ReferenceEquals(bold, regular) ? 0 : bold?.Atlases.Count ?? 0);
        }
    }

    private (FontSystem? Regular, FontSystem? Bold) Systems => opening.GetAwaiter().GetResult();

    public DynamicSpriteFont? Get(float sizePixels, bool wantBold)
    {
        var (regular, bold) = Systems;
        var system = wantBold ? bold : regular;
        return system?.GetFont(Math.Max(1, MathF.Round(sizePixels)));
    }

    public void Dispose()
    {
        var (regular, bold) = Systems;
        regular?.Dispose();
        if (!ReferenceEquals(bold, regular))
        {
            bold?.Dispose();
        }
    }

    private static FontSystem? Open(AssetFolder assets, string path, IDiagnosticLog log)
    {
        var file = assets.Resolve(path);
        if (file is null || !File.Exists(file))
        {
            log.Write($"Missing font: {path}");
            return null;
        }

        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, GlyphRenderer = OutlineGlyphs.Render, TextureWidth = 512, TextureHeight = 512 });
        system.AddFont(File.ReadAllBytes(file));
        return system;
    }
}

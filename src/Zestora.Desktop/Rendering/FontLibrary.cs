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
    private readonly FontSystem? regular;
    private readonly FontSystem? bold;

    public FontLibrary(AssetFolder assets, IDiagnosticLog log)
    {
        regular = Open(assets, GameAssets.FontRegular, log);
        bold = Open(assets, GameAssets.FontBold, log) ?? regular;
        regular ??= bold;
    }

    public bool HasFont => regular is not null;

    /// <summary>The glyph atlases the two font systems have made so far (each a texture of their own).</summary>
    public int AtlasCount => (regular?.Atlases.Count ?? 0) + (ReferenceEquals(bold, regular) ? 0 : bold?.Atlases.Count ?? 0);

    public DynamicSpriteFont? Get(float sizePixels, bool wantBold)
    {
        var system = wantBold ? bold : regular;
        return system?.GetFont(Math.Max(1, MathF.Round(sizePixels)));
    }

    public void Dispose()
    {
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

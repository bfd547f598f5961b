/*
 * Holds the shared colours of the artwork as fixed SKColor values, together with helpers that
 * derive variants, so a shade changed here changes for every painter that reads it. Lighter and
 * Darker both go through Mix, while Alpha touches opacity alone. The helpers return new colours
 * and leave their input as it was.
 */
using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>The one palette every picture draws from.</summary>
internal static class Palette
{
    public static readonly SKColor Ink = new(0x4A, 0x2C, 0x2A);        // outlines and dark text
    public static readonly SKColor InkSoft = new(0x7A, 0x4E, 0x3C);
    public static readonly SKColor Cream = new(0xFF, 0xF6, 0xE6);
    public static readonly SKColor CreamDeep = new(0xF6, 0xE2, 0xC2);
    public static readonly SKColor CreamEdge = new(0xE8, 0xC9, 0x9A);
    public static readonly SKColor White = SKColors.White;

    public static readonly SKColor Tangerine = new(0xFF, 0x8A, 0x1F);
    public static readonly SKColor TangerineDark = new(0xD9, 0x5F, 0x0E);
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x32);
    public static readonly SKColor GoldLight = new(0xFF, 0xE8, 0x8A);
    public static readonly SKColor GoldDark = new(0xD8, 0x8A, 0x10);
    public static readonly SKColor Leaf = new(0x5C, 0xC2, 0x3A);
    public static readonly SKColor LeafLight = new(0x9A, 0xE6, 0x5E);
    public static readonly SKColor LeafDark = new(0x2F, 0x8A, 0x2A);
    public static readonly SKColor Sky = new(0x3F, 0xA9, 0xF5);
    public static readonly SKColor SkyLight = new(0x8F, 0xD6, 0xFF);
    public static readonly SKColor SkyDark = new(0x1F, 0x6F, 0xC8);
    public static readonly SKColor Berry = new(0xE8, 0x33, 0x5A);
    public static readonly SKColor BerryLight = new(0xFF, 0x7A, 0x90);
    public static readonly SKColor BerryDark = new(0xA8, 0x1C, 0x3C);
    public static readonly SKColor Grape = new(0x8E, 0x44, 0xD6);
    public static readonly SKColor Plum = new(0x6A, 0x24, 0x44);      // dark numbers on cream
    public static readonly SKColor Ice = new(0xBF, 0xEF, 0xFF);
    public static readonly SKColor IceDeep = new(0x6C, 0xC8, 0xF0);
    public static readonly SKColor Slate = new(0x8A, 0x98, 0xB0);
    public static readonly SKColor SlateDark = new(0x5A, 0x66, 0x80);

    /// <summary>
    /// Replaces the colour's own alpha instead of scaling it. The product is clamped, then
    /// truncated, so 0.5 gives 127 and anything above 1 gives 255.
    /// </summary>
    public static SKColor Alpha(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0, 255));

    /// <summary>
    /// Blends each channel linearly, alpha included: t = 0 gives a, t = 1 gives b. Keep t within 0
    /// to 1, as it is not clamped. Fractions are cut off, so 0 to 255 at 0.5 gives 127.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White is opaque, so a translucent colour also gains opacity here.
    /// </summary>
    public static SKColor Lighter(this SKColor c, float t) => Mix(c, SKColors.White, t);

    /// <summary>
    /// The target is an opaque dark red-brown, not black, which keeps shades warm: White at 0.5
    /// becomes (143, 131, 135).
    /// </summary>
    public static SKColor Darker(this SKColor c, float t) => Mix(c, new SKColor(0x20, 0x08, 0x10), t);
}

using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Zestora.Engine;
using Matrix = Microsoft.Xna.Framework.Matrix;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zestora.Desktop;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> into the letterbox with deferred batches, so the list's
/// order is the drawing order. Everything is premultiplied: textures on load, colours here. Where
/// the back buffer keeps the frame last presented, only the parts that differ from it are drawn
/// again, each clipped to its rectangle; elsewhere, and whenever the window or the textures
/// change, the frame is drawn whole.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    public static readonly XnaColor BarColor = new(12, 10, 16);

    // Trilinear for pictures drawn smaller than their texture (pop-ups, a squashed fruit); the
    // ready sets are made at the size they are shown, so most draws read the top level only.
    private static readonly SamplerState Sampler = new()
    {
        Filter = TextureFilter.Linear,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    // Past this share of the letterbox a frame is drawn whole: clipping saves little there.
    private const float MostDamage = 0.6f;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture2D white;
    private readonly DrawList shown = new();
    private readonly DamageRegion damage = new();
    private readonly BackBufferWitness witness = new();
    private Letterbox shownBox;
    private int shownWidth;
    private int shownTextures = -1;
    private bool hasShown;

    public DrawListRenderer(GraphicsDevice device, TextureCache textures, FontLibrary fonts)
    {
        this.device = device;
        Textures = textures;
        Fonts = fonts;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XnaColor.White });
    }

    public TextureCache Textures { get; }

    public FontLibrary Fonts { get; }

    /// <summary>Whether the back buffer holds the frame last presented when the next one begins (<see cref="BackBufferProbe"/>).</summary>
    public bool KeepsFrames { get; set; }

    /// <summary>How the last frame was drawn: whole, or only the parts that changed (none when nothing did).</summary>
    public FrameDraw LastDraw { get; private set; }

    /// <summary>
    /// Draws the frame. <paramref name="whole"/> draws all of it whatever the back buffer holds;
    /// otherwise only what differs from the frame last drawn, where the back buffer keeps that.
    /// </summary>
    /// <param name="listWidth">The width the list was drawn for, when it is not the letterbox's (a replay
    /// keeps the display size it was recorded at); the list is scaled to the letterbox, and drawn whole.</param>
    public void Draw(DrawList list, Letterbox box, int? listWidth = null, bool whole = false)
    {
        var full = device.PresentationParameters;
        var area = new XnaRectangle(0, 0, box.Width, box.Height);
        var width = listWidth is { } w && w > 0 ? w : box.Width;
        var scale = width != box.Width ? Matrix.CreateScale(box.Width / (float)width) : Matrix.Identity;
        whole |= width != box.Width || width != shownWidth || !KeepsFrames || !hasShown || box != shownBox || Textures.Version != shownTextures
            || !witness.StillThere(device);
        if (!whole)
        {
            FrameDamage.Between(list, shown, Fonts, area, damage);
            whole = damage.Area > MostDamage * box.Width * box.Height;
        }

        if (whole)
        {
            device.Viewport = new Viewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
            device.Clear(BarColor);
            device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
            // The list's own area: the letterbox in the pixels the list was drawn for.
            var listArea = width == box.Width ? area : new XnaRectangle(0, 0, width, (int)MathF.Round(box.Height * (float)width / box.Width));
            DrawCommands(list, listArea, RasterizerState.CullNone, scale);
            LastDraw = FrameDraw.Whole;
        }
        else
        {
            // The viewport both offsets and clips: commands are in the letterbox's own pixels; the scissor is in the window's.
            device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
            foreach (var part in damage.Rects)
            {
                device.ScissorRectangle = new XnaRectangle(box.X + part.X, box.Y + part.Y, part.Width, part.Height);
                DrawCommands(list, part, Clipped, Matrix.Identity);
            }

            LastDraw = damage.IsEmpty ? FrameDraw.Nothing : FrameDraw.Changes;
        }

        device.Viewport = new Viewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
        Remember(list, box, width);
        Textures.FrameDrawn(list);
        if (KeepsFrames)
        {
            witness.Note(device, box);
        }
    }

    // The commands that reach into part of the letterbox; with a clipping rasterizer, the scissor keeps them inside it.
    private void DrawCommands(DrawList list, XnaRectangle part, RasterizerState rasterizer, Matrix scale)
    {
        var commands = list.Commands;
        var clipped = rasterizer.ScissorTestEnable;
        LoadedPicture? cover = null;
        var next = commands.Length;

        // The topmost opaque picture over all of the part hides everything before it (a loading
        // cover over a whole screen): that is neither drawn nor made into textures.
        for (var i = commands.Length - 1; i >= 0 && cover is null; i--)
        {
            cover = OpaqueCover(in commands[i], part);
            next = i;
        }

        if (cover is not null)
        {
            // Written without blending, and no clear colour under it.
            var exact = scale == Matrix.Identity && PixelForPixel(cover, in commands[next]);
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, exact ? SamplerState.PointClamp : SamplerState.LinearClamp, DepthStencilState.None, rasterizer,
                transformMatrix: scale);
            DrawPicture(cover, in commands[next]);
            batch.End();
            next++;
        }
        else
        {
            next = 0;
            if (clipped)
            {
                // What a whole frame starts from: the bars' colour (the cleared window) under the clear colour.
                batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, Sampler, DepthStencilState.None, rasterizer);
                batch.Draw(white, part, BarColor);
                batch.End();
            }
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, rasterizer, transformMatrix: scale);
        if (next == 0)
        {
            batch.Draw(white, new XnaRectangle(0, 0, part.Right, part.Bottom), Premultiply(list.ClearColor));
        }

        for (var i = next; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (clipped && !DrawBounds.Of(in c, Fonts).Intersects(part))
            {
                continue;
            }

            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in c);
                    break;
                case DrawKind.Rectangle:
                    DrawQuad(white, new XnaRectangle(0, 0, 1, 1), in c);
                    break;
                case DrawKind.Text:
                    DrawText(in c);
                    break;
            }
        }

        batch.End();
    }

    private void Remember(DrawList list, Letterbox box, int width)
    {
        shown.Clear();
        shown.ClearColor = list.ClearColor;
        foreach (ref readonly var c in list.Commands)
        {
            shown.Add() = c;
        }

        shownBox = box;
        shownWidth = width;
        shownTextures = Textures.Version;
        hasShown = true;
    }

    public void Dispose()
    {
        batch.Dispose();
        white.Dispose();
    }

    internal static XnaColor Premultiply(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Texture is not null && Textures.Get(c.Texture) is { } picture)
        {
            DrawPicture(picture, in c);
        }
    }

    // Source rectangles are in catalog pixels; the texture may be made at another density.
    private void DrawPicture(LoadedPicture picture, in DrawCommand c)
    {
        var texture = picture.Texture;
        var source = c.SourceWidth > 0 && c.SourceHeight > 0
            ? picture.Density == 1f
                ? new XnaRectangle(c.SourceX, c.SourceY, c.SourceWidth, c.SourceHeight)
                : Scaled(c.SourceX, c.SourceY, c.SourceWidth, c.SourceHeight, picture.Density)
            : texture.Bounds;
        DrawQuad(texture, source, in c);
    }

    private static XnaRectangle Scaled(int x, int y, int w, int h, float density)
    {
        int left = (int)MathF.Round(x * density), top = (int)MathF.Round(y * density);
        int right = (int)MathF.Round((x + w) * density), bottom = (int)MathF.Round((y + h) * density);
        return new XnaRectangle(left, top, Math.Max(1, right - left), Math.Max(1, bottom - top));
    }

    // The first command when it is an unrotated, untinted-alpha opaque picture over all of the part drawn.
    private LoadedPicture? OpaqueCover(in DrawCommand c, XnaRectangle part)
    {
        if (c.Kind != DrawKind.Sprite || c.Texture is null || c.Rotation != 0f || c.Color.a < 1f || c.Size.X <= 0f || c.Size.Y <= 0f)
        {
            return null;
        }

        float left = c.Position.X - c.Origin.X * c.Size.X, top = c.Position.Y - c.Origin.Y * c.Size.Y;
        if (left > part.Left + 0.5f || top > part.Top + 0.5f || left + c.Size.X < part.Right - 0.5f || top + c.Size.Y < part.Bottom - 0.5f)
        {
            return null;
        }

        return Textures.Get(c.Texture) is { Opaque: true } picture ? picture : null;
    }

    // Drawn at its own size on whole pixels, each pixel's centre falls on a texel's: the nearest texel is what filtering would give, for less.
    private static bool PixelForPixel(LoadedPicture picture, in DrawCommand c)
    {
        if (c.Rotation != 0f || c.FlipX || c.FlipY || (c.SourceWidth > 0 && c.SourceHeight > 0))
        {
            return false;
        }

        float left = c.Position.X - c.Origin.X * c.Size.X, top = c.Position.Y - c.Origin.Y * c.Size.Y;
        return c.Size.X == picture.Texture.Width && c.Size.Y == picture.Texture.Height && left == MathF.Round(left) && top == MathF.Round(top);
    }

    private void DrawQuad(Texture2D texture, XnaRectangle source, in DrawCommand c)
    {
        if (c.Size.X == 0f || c.Size.Y == 0f || c.Color.a <= 0f)
        {
            return;
        }

        var effects = (c.FlipX ? SpriteEffects.FlipHorizontally : 0) | (c.FlipY ? SpriteEffects.FlipVertically : 0);
        var origin = new XnaVector2(c.Origin.X * source.Width, c.Origin.Y * source.Height);
        var scale = new XnaVector2(c.Size.X / source.Width, c.Size.Y / source.Height);
        batch.Draw(texture, new XnaVector2(c.Position.X, c.Position.Y), source, Premultiply(c.Color), c.Rotation, origin, scale, effects, 0f);
    }

    private void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.a <= 0f || Fonts.Get(c.FontSize, c.Bold) is not { } font)
        {
            return;
        }

        var outline = c.OutlineColor.a > 0f ? (int)MathF.Round(c.OutlineWidth) : 0;
        var outlineColor = Premultiply(c.OutlineColor);
        var color = Premultiply(c.Color);
        var lineHeight = (float)font.LineHeight;

        var lines = TextLines.Count(c.Text);
        var rectLeft = -c.Origin.X * c.Size.X;
        var rectTop = -c.Origin.Y * c.Size.Y;
        var top = rectTop + c.Align.Vertical() * (c.Size.Y - lines * lineHeight);

        var line = 0;
        foreach (var segment in TextLines.Of(c.Text))
        {
            var lineTop = top + line++ * lineHeight;
            var width = font.MeasureString(segment).X;
            var left = rectLeft + c.Align.Horizontal() * (c.Size.X - width);
            if (c.Rotation == 0f)
            {
                // Unrotated text lands on whole pixels so the glyphs stay sharp.
                var at = new XnaVector2(MathF.Round(c.Position.X + left), MathF.Round(c.Position.Y + lineTop));
                if (outline > 0)
                {
                    font.DrawText(batch, segment, at - new XnaVector2(outline), outlineColor, effect: FontSystemEffect.Stroked, effectAmount: outline);
                }

                font.DrawText(batch, segment, at, color);
            }
            else
            {
                var pivot = new XnaVector2(-left, -lineTop);
                var position = new XnaVector2(c.Position.X, c.Position.Y);
                if (outline > 0)
                {
                    font.DrawText(batch, segment, position, outlineColor, c.Rotation, pivot + new XnaVector2(outline), effect: FontSystemEffect.Stroked, effectAmount: outline);
                }

                font.DrawText(batch, segment, position, color, c.Rotation, pivot);
            }
        }
    }
}

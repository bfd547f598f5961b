using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Zestora.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zestora.Desktop;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> into the letterbox with one deferred batch, so the list's
/// order is the drawing order. Everything is premultiplied: textures on load, colours here.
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

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture2D white;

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

    /// <param name="listWidth">The width the list was drawn for, when it is not the letterbox's (a replay
    /// keeps the display size it was recorded at); the list is scaled to the letterbox.</param>
    public void Draw(DrawList list, Letterbox box, int? listWidth = null)
    {
        var full = device.PresentationParameters;
        device.Viewport = new Viewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
        device.Clear(BarColor);

        // The viewport both offsets and clips: commands are in the letterbox's own pixels.
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        var scale = listWidth is { } w && w > 0 && w != box.Width
            ? Microsoft.Xna.Framework.Matrix.CreateScale(box.Width / (float)w)
            : Microsoft.Xna.Framework.Matrix.Identity;
        var commands = list.Commands;
        var next = 0;
        if (commands.Length > 0 && OpaqueCover(in commands[0], box) is { } cover)
        {
            // A full-screen opaque picture first: written without blending, and no clear colour under it.
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone,
                transformMatrix: scale);
            DrawPicture(cover, in commands[0]);
            batch.End();
            next = 1;
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, RasterizerState.CullNone, transformMatrix: scale);
        if (next == 0)
        {
            batch.Draw(white, new XnaRectangle(0, 0, box.Width, box.Height), Premultiply(list.ClearColor));
        }

        for (var i = next; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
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
        device.Viewport = new Viewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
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

    // The first command when it is an unrotated, untinted-alpha opaque picture over the whole letterbox.
    private LoadedPicture? OpaqueCover(in DrawCommand c, Letterbox box)
    {
        if (c.Kind != DrawKind.Sprite || c.Texture is null || c.Rotation != 0f || c.Color.a < 1f || c.Size.X <= 0f || c.Size.Y <= 0f)
        {
            return null;
        }

        float left = c.Position.X - c.Origin.X * c.Size.X, top = c.Position.Y - c.Origin.Y * c.Size.Y;
        if (left > 0.5f || top > 0.5f || left + c.Size.X < box.Width - 0.5f || top + c.Size.Y < box.Height - 0.5f)
        {
            return null;
        }

        return Textures.Get(c.Texture) is { Opaque: true } picture ? picture : null;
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

        var text = c.Text;
        var lines = CountLines(text);
        var rectLeft = -c.Origin.X * c.Size.X;
        var rectTop = -c.Origin.Y * c.Size.Y;
        var top = rectTop + c.Align.Vertical() * (c.Size.Y - lines * lineHeight);

        var start = 0;
        for (var line = 0; line < lines; line++)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var segment = end - start == text.Length ? text : text[start..end];
            var width = font.MeasureString(segment).X;
            var left = rectLeft + c.Align.Horizontal() * (c.Size.X - width);
            var lineTop = top + line * lineHeight;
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

            start = end + 1;
        }
    }

    private static int CountLines(string text)
    {
        var n = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                n++;
            }
        }

        return n;
    }
}

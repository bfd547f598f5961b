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
    private static readonly XnaColor BarColor = new(12, 10, 16);

    // Trilinear, leaning half a level towards the sharper mip: pictures drawn at a quarter of
    // their size would otherwise look a little soft.
    private static readonly SamplerState Sampler = new()
    {
        Filter = TextureFilter.Linear,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
        MipMapLevelOfDetailBias = -0.5f,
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

    public void Draw(DrawList list, Letterbox box)
    {
        var full = device.PresentationParameters;
        device.Viewport = new Viewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
        device.Clear(BarColor);

        // The viewport both offsets and clips: commands are in the letterbox's own pixels.
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(white, new XnaRectangle(0, 0, box.Width, box.Height), Premultiply(list.ClearColor));
        foreach (ref readonly var c in list.Commands)
        {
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
        if (c.Texture is null || Textures.Get(c.Texture) is not { } texture)
        {
            return;
        }

        var source = c.SourceWidth > 0 && c.SourceHeight > 0
            ? new XnaRectangle(c.SourceX, c.SourceY, c.SourceWidth, c.SourceHeight)
            : texture.Bounds;
        DrawQuad(texture, source, in c);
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

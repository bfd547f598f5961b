using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// A region of a texture with a pivot and a pixel density. The pixel size comes from the game's
/// asset catalog, so a sprite can be laid out and drawn (as a command) without loading the image.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, string texture, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.name = name;
        this.texture = texture;
        sourceX = x;
        sourceY = y;
        this.width = width;
        this.height = height;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; }

    /// <summary>The texture's asset path, relative to the assets folder.</summary>
    public string texture { get; }

    /// <summary>Source rectangle in texture pixels, x and y from the top-left.</summary>
    public int sourceX { get; }

    public int sourceY { get; }

    public int width { get; }

    public int height { get; }

    /// <summary>0..1 within the sprite, from the lower-left.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 size => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>A whole texture of the given pixel size, pivot at the centre.</summary>
    public static Sprite Create(string texture, int width, int height, float pixelsPerUnit = 100f) =>
        Create(texture, 0, 0, width, height, new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public static Sprite Create(string texture, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(texture);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A sprite of \"{texture}\" needs a positive size, not {width}×{height}");
        }

        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive");
        }

        return new Sprite(name ?? Path.GetFileNameWithoutExtension(texture), texture, x, y, width, height, pivot, pixelsPerUnit, border);
    }

    public override string ToString() => name;
}

using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// A sprite over the element's rectangle, or a solid rectangle of <see cref="Graphic.color"/>
/// when there is no sprite. In the canvas one sprite pixel is 100 / pixelsPerUnit units.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmountValue = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin { get; set; }

    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (Simple only).</summary>
    public bool preserveAspect { get; set; }

    internal static float UnitsPerPixel(Sprite s) => 100f / s.pixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is { } s)
        {
            rectTransform.sizeDelta = new Vector2(s.width, s.height) * UnitsPerPixel(s);
        }
    }
}

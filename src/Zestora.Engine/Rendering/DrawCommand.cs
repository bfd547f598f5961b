using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// One thing to draw, already in window pixels (origin top-left, y down, as a 2D batch expects).
/// The quad is <see cref="Size"/> large, placed so that <see cref="Origin"/> (0..1 within the quad)
/// sits at <see cref="Position"/>, rotated by <see cref="Rotation"/> radians clockwise about it.
/// Commands come in drawing order: the first is drawn first (at the back).
/// <para>Flips mirror the texture inside the quad; the engine has already mirrored
/// <see cref="Origin"/>, so the quad itself is placed as it stands. A Text command's box is
/// <see cref="Size"/>: a label whose lines each have one style comes as one command to lay out
/// with <see cref="Align"/> (lines split at '\n'); a label with bold runs comes as one command
/// per run, each box exactly the run's measured width and one line high, aligned UpperLeft.</para>
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>The texture's asset path (relative to the assets folder) for sprites.</summary>
    public string? Texture;

    /// <summary>Source rectangle in texture pixels: x, y from the top-left, width, height.</summary>
    public int SourceX;
    public int SourceY;
    public int SourceWidth;
    public int SourceHeight;

    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public bool FlipX;
    public bool FlipY;

    /// <summary>Tint and opacity, already multiplied by every canvas group above.</summary>
    public Color Color;

    // Text only.
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;
    public Color OutlineColor;
    public float OutlineWidth;
}

/*
 * Supplies a rectangle as the shape Collider2D puts on a body, and has it rebuilt whenever the
 * size is set.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zestora.Engine;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    /// <summary>Width and height in local units, centred on the offset.</summary>
    public Vector2 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            Rebuild();
        }
    }

    /// <summary>
    /// Scale arrives without its sign, so mirroring keeps the extents; a zero or negative size
    /// still yields MinimumExtent.
    /// </summary>
    private protected override Fixture CreateFixture(Body body, Vector2 scale, AetherVector2 offset) =>
        body.CreateRectangle(
            MathF.Max(MinimumExtent, sizeValue.X * scale.X),
            MathF.Max(MinimumExtent, sizeValue.Y * scale.Y),
            Density,
            offset);
}

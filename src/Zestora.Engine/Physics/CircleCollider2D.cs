using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zestora.Engine;

public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    /// <summary>In local units; the larger of the transform's x and y scales scales it.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            Rebuild();
        }
    }

    private protected override Fixture CreateFixture(Body body, Vector2 scale, AetherVector2 offset) =>
        body.CreateCircle(MathF.Max(MinimumExtent, radiusValue * MathF.Max(scale.X, scale.Y)), Density, offset);
}

using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zestora.Engine;

// The one place where the engine's vectors meet the physics library's.
internal static class AetherVectors
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AetherVector2 ToAether(this System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static AetherVector2 ToAether2(this System.Numerics.Vector3 v) => new(v.X, v.Y);

    public static System.Numerics.Vector2 ToNumerics(this AetherVector2 v) => new(v.X, v.Y);
}

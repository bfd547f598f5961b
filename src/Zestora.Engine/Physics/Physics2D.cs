using System.Numerics;

namespace Zestora.Engine;

/// <summary>The 2D simulation's settings and queries, over every running screen.</summary>
public static class Physics2D
{
    private static PhysicsSystem System => PhysicsSystem.Of(Engine.Current);

    /// <summary>Units per second squared; (0, −9.81) for every new engine.</summary>
    public static Vector2 gravity
    {
        get => System.gravity;
        set => System.gravity = value;
    }

    /// <summary>The collider at a world point: the nearest the camera (lowest z), then the most recently enabled.</summary>
    public static Collider2D? OverlapPoint(Vector2 worldPoint) => System.OverlapPoint(worldPoint);

    /// <summary>Ignores z, for points that come straight from the camera's conversion.</summary>
    public static Collider2D? OverlapPoint(Vector3 worldPoint) => System.OverlapPoint(new Vector2(worldPoint.X, worldPoint.Y));

    /// <summary>Clears <paramref name="results"/> and fills it with every collider at the point, topmost first.</summary>
    public static int OverlapPointAll(Vector2 worldPoint, List<Collider2D> results) => System.OverlapPointAll(worldPoint, results);

    /// <summary>Moves bodies to transforms changed by code now rather than at the next step (queries do this themselves).</summary>
    public static void SyncTransforms() => System.SyncTransforms();
}

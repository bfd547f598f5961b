using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Zestora.Engine;

/// <summary>The simulation of one screen: its Aether world and the components registered in it.</summary>
internal sealed class PhysicsWorld
{
    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World();
    }

    public readonly Scene scene;
    public readonly World world;
    public readonly List<Rigidbody2D> bodies = new();
    public readonly List<Collider2D> colliders = new();

    public bool IsLive => scene.isActivated && !scene.isUnloaded;

    /// <summary>
    /// Brings bodies to transforms that code moved or scaled, and hands components whose object now
    /// simulates in another world (kept across a screen change) over to it.
    /// </summary>
    public void SyncTransforms()
    {
        // Backwards: a component that changed screens leaves these lists while they are walked.
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (i < colliders.Count)
            {
                colliders[i].SyncFromTransform(this);
            }
        }

        for (var i = bodies.Count - 1; i >= 0; i--)
        {
            if (i < bodies.Count)
            {
                bodies[i].SyncFromTransform(this);
            }
        }
    }

    public void Step(float step, Vector2 gravity)
    {
        SyncTransforms();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].PrepareStep(step, gravity);
        }

        world.Gravity = gravity.ToAether();
        world.Step(step);
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].FinishStep();
        }
    }
}

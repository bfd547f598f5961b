/*
 * Checks transform arithmetic between parent and child space, and the rules for changing parents.
 * Expected values are worked out by hand and compared through AssertNear, as rotation leaves
 * rounding errors.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_position_follows_parent_translation_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = 90f;
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1, 0, 0);

        // Scale turns (1, 0) into (2, 0), 90 degrees into (0, 2), and the parent's offset gives
        // (10, 2).
        AssertNear(new Vector3(10, 2, 0), child.position);
        child.position = new Vector3(10, 4, 0);
        // The way back: (0, 4) from the parent, turned to (4, 0), halved to (2, 0).
        AssertNear(new Vector3(2, 0, 0), child.localPosition);

        // Without the second argument the world pose is kept, so the parent's 90 degrees pass into
        // the child's rotation.
        child.SetParent(null);
        AssertNear(new Vector3(10, 4, 0), child.position);
        Assert.Equal(90f, child.rotation, 3);
    }

    [Fact]
    public void A_child_moves_into_its_parents_screen_and_a_cycle_is_refused()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        Component.DontDestroyOnLoad(parent);
        Assert.True(child.Scene.isPersistent);
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(child.transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

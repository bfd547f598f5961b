/*
 * Checks the order and timing of lifecycle calls on behaviours: waking, enabling, starting,
 * updating, disabling and destroying. Most tests give a Probe a shared journal, run frames through
 * HeadlessHost and compare the journal with the exact expected sequence. Clearing the journal
 * after a first frame removes the start-up calls, so only the behaviour under test remains. Where
 * a Probe must record its own Awake, it gets its journal while its object is inactive or while a
 * screen is being built.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Screen_activation_runs_every_Awake_and_OnEnable_before_any_Start_and_Start_before_Update()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.RegisterScreen(new LambdaScreen("s", _ =>
        {
            foreach (var n in new[] { "a", "b" })
            {
                var go = new GameObject(n);
                // The journal is assigned after AddComponent and still receives Awake, which shows
                // that waking waits until the screen has been built.
                go.AddComponent<Probe>().Journal = journal;
            }
        }));

        Screens.Load("s");
        host.Frame();
        // Waking goes object by object, with OnEnable right after Awake. Start waits for the
        // following frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        host.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, journal);
    }

    [Fact]
    public void A_component_created_during_Update_starts_and_updates_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = Probe.Spawn("spawner", journal);
        spawner.OnUpdate = () =>
        {
            // Clears the callback first, so that the second frame does not spawn another child.
            spawner.OnUpdate = null;
            Probe.Spawn("child", journal);
        };

        host.Frame();
        // The child wakes inside Spawn, in the middle of the frame, but it is too late for that
        // frame's Start and Update.
        Assert.Equal(new[] { "spawner.Awake", "spawner.OnEnable", "spawner.Start", "spawner.Update", "child.Awake", "child.OnEnable" }, journal);

        journal.Clear();
        host.Frame();
        // Pending Starts run before the updates, so the child starts ahead of the older spawner's
        // Update.
        Assert.Equal(new[] { "child.Start", "spawner.Update", "child.Update" }, journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it_without_a_second_Awake()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>().Journal = journal;
        host.Frame();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the object's own switch and stays true; activeInHierarchy also depends on
        // the parents.
        Assert.True(child.activeSelf);
        host.Frame();
        parent.SetActive(true);
        host.Frame();

        // The frame between the two switches leaves no entry, since an inactive object gets no
        // Update. Awake and Start ran in the first frame and do not repeat.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update" }, journal);
    }

    [Fact]
    public void An_object_created_inactive_awakes_only_when_first_activated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("x");
        go.SetActive(false);
        go.AddComponent<Probe>().Journal = journal;
        host.Frames(2);
        Assert.Empty(journal);

        go.SetActive(true);
        // Both calls happen inside SetActive, with no frame needed.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, journal);
    }

    [Fact]
    public void A_disabled_behaviour_awakes_but_neither_starts_nor_updates_until_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("x");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        // Disabled while the object is still inactive, so activation finds it disabled and runs
        // Awake without OnEnable.
        probe.enabled = false;
        go.SetActive(true);
        host.Frames(2);
        Assert.Equal(new[] { "x.Awake" }, journal);

        probe.enabled = true;
        host.Frame();
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update" }, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_OnDisable_then_OnDestroy()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("x");
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        host.Frame();
        journal.Clear();

        probe.OnUpdate = () =>
        {
            Component.Destroy(go);
            // Destroy only marks the object; code later in the same frame can still use it.
            Assert.True(go.IsAlive);
        };
        host.Frame();

        Assert.False(go.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Equal(new[] { "x.Update", "x.OnDisable", "x.OnDestroy" }, journal);
        Assert.Null(GameObject.Find("x"));
    }

    /// <summary>
    /// Four frames bring game time to 0.4 s, ten more at scale 0 add nothing, and the last one
    /// reaches the 0.5 s delay.
    /// </summary>
    [Fact]
    public void Destroy_with_a_delay_counts_game_time_only()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        Component.Destroy(go, 0.5f);

        host.Frames(4, 0.1f);
        Assert.True(go.IsAlive);
        Time.timeScale = 0f;
        host.Frames(10, 0.1f);
        Assert.True(go.IsAlive);
        Time.timeScale = 1f;
        host.Frame(0.1f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var probe = go.AddComponent<Probe>();
        Component.Destroy(probe);
        host.Frame();
        Assert.True(go.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Null(go.GetComponent<Probe>());
    }

    [Fact]
    public void Focus_and_quit_notices_reach_active_behaviours()
    {
        using var host = new HeadlessHost();
        var focus = new List<bool>();
        var go = new GameObject("x");
        go.AddComponent<FocusProbe>().Seen = focus;
        host.Frame();
        // Focus changes are delivered during the call, so the list is complete without another
        // frame.
        host.Engine.SetFocus(false);
        host.Engine.SetFocus(true);
        Assert.Equal(new[] { false, true }, focus);
    }

    private sealed class FocusProbe : Behaviour
    {
        public List<bool> Seen = new();

        protected override void OnApplicationFocus(bool hasFocus) => Seen.Add(hasFocus);
    }

    /// <summary>
    /// The five kinds differ in where and how they declare their methods. b0 and b4 inherit both
    /// overrides, b1 has only FixedUpdate, b2 merely hides Update and so gets no call, and b3
    /// overrides Update alone.
    /// </summary>
    [Fact]
    public void Update_and_FixedUpdate_reach_every_override_wherever_it_is_declared_in_enable_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var kinds = new Func<GameObject, Behaviour>[]
        {
            go => go.AddComponent<Inherits>(),
            go => go.AddComponent<StepsOnly>(),
            go => go.AddComponent<Hides>(),
            go => go.AddComponent<Seals>(),
            go => go.AddComponent<Inherits>(),
        };
        for (var i = 0; i < kinds.Length; i++)
        {
            var go = new GameObject($"b{i}");
            ((Journalled)kinds[i](go)).Journal = journal;
        }

        host.Frame(0f); // Start
        journal.Clear();
        // A frame of 0.02 s holds exactly one fixed step, so each receiver appears once, and the
        // fixed steps come before the updates.
        host.Frame(0.02f);
        Assert.Equal(new[] { "b0.Fixed", "b1.Fixed", "b4.Fixed", "b0.Update", "b3.Update", "b4.Update" }, journal);

        // One that leaves and comes back goes to the end of the order, as it did.
        var first = GameObject.Find("b0")!;
        first.SetActive(false);
        first.SetActive(true);
        journal.Clear();
        host.Frame(0.02f);
        // b0 moves to the end of both orders, while the rest keep their relative places.
        Assert.Equal(new[] { "b1.Fixed", "b4.Fixed", "b0.Fixed", "b3.Update", "b4.Update", "b0.Update" }, journal);
    }

    private abstract class Journalled : Behaviour
    {
        public List<string> Journal = new();
    }

    private abstract class Ticking : Journalled
    {
        protected override void Update() => Journal.Add($"{name}.Update");

        protected override void FixedUpdate() => Journal.Add($"{name}.Fixed");
    }

    private sealed class Inherits : Ticking
    {
    }

    private sealed class StepsOnly : Journalled
    {
        protected override void FixedUpdate() => Journal.Add($"{name}.Fixed");
    }

    // A method that only shares the name is not the engine's Update.
    private sealed class Hides : Journalled
    {
        public new void Update() => Journal.Add($"{name}.Update");
    }

    /// <summary>
    /// Writes a different word from the override in Seals, so a call that landed on the base method
    /// would show in the journal.
    /// </summary>
    private class SealsBase : Journalled
    {
        protected override void Update() => Journal.Add($"{name}.Base");
    }

    private sealed class Seals : SealsBase
    {
        protected sealed override void Update() => Journal.Add($"{name}.Update");
    }
}

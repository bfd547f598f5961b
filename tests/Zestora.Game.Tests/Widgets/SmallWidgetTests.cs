/*
 * Covers the score label, the holder object that outlives its screen, and the Singleton base
 * class. Each test gets a fresh headless host and builds only the objects it needs. Singleton is
 * exercised through CounterSingleton, in the three cases of no instance yet, one already placed,
 * and one destroyed.
 */
using Zestora.Engine;
using Zestora.Game.Tests.Probes;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class SmallWidgetTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_score_label_follows_the_runs_score_at_the_physics_steps()
    {
        var label = new GameObject("Score").AddComponent<Label>();
        new GameObject("Header").AddComponent<MainHeader>().ScoreText = label;

        GlobalValues.Score = 1230;
        // The label changes only when a physics step runs, so the host is run for a short time
        // after each new score.
        host.RunFor(0.05f);
        Assert.Equal("1230", label.text);

        GlobalValues.Score = 45;
        host.RunFor(0.05f);
        Assert.Equal("45", label.text);
    }

    [Fact]
    public void The_first_holder_object_survives_screen_changes_and_later_ones_remove_themselves()
    {
        host.Engine.RegisterScreen(new Holders("a"));
        host.Engine.RegisterScreen(new Holders("b"));
        host.Load("a");
        var first = TraverseScreenScript.traverScreen;

        // Screen b builds a second holder, which finds the first still alive and must remove
        // itself. The extra frame lets that removal finish before the objects are counted.
        host.Load("b");
        host.Frame();

        Assert.NotNull(first);
        Assert.Same(first, TraverseScreenScript.traverScreen);
        Assert.True(first.IsAlive);
        var all = new List<TraverseScreenScript>();
        Component.FindObjectsOfType(all);
        Assert.Equal([first], all);
    }

    [Fact]
    public void The_single_instance_is_made_on_first_use_named_after_its_full_type_and_kept_across_screens()
    {
        host.Engine.RegisterScreen(new Holders("a"));
        host.Engine.RegisterScreen(new Holders("b"));
        host.Load("a");

        var made = CounterSingleton.Instance;

        Assert.NotNull(made);
        Assert.Equal("Zestora.Game.Tests.Probes.CounterSingleton (Singleton)", made.gameObject.name);
        Assert.Same(made, CounterSingleton.Instance);
        // Loading another screen must not destroy the instance, and the next read must return it
        // and not make a second one.
        host.Load("b");
        Assert.Same(made, CounterSingleton.Instance);
        Assert.True(made.IsAlive);
    }

    [Fact]
    public void A_live_instance_is_found_rather_than_made()
    {
        // The component exists before Instance is first read, so the getter has something to find
        // and creates no object under its generated name.
        var placed = new GameObject("Placed").AddComponent<CounterSingleton>();

        Assert.Same(placed, CounterSingleton.Instance);
        Assert.Null(GameObject.Find(typeof(CounterSingleton).FullName + " (Singleton)"));
    }

    [Fact]
    public void Once_the_instance_is_destroyed_there_is_none_for_good_and_none_is_made()
    {
        var made = CounterSingleton.Instance!;
        Component.Destroy(made.gameObject);
        host.Frame();

        Assert.Null(CounterSingleton.Instance);
        // The second read shows that the first did not quietly prepare a replacement; the search
        // below confirms that no component exists.
        Assert.Null(CounterSingleton.Instance);
        var all = new List<CounterSingleton>();
        Assert.Equal(0, Component.FindObjectsOfType(all));
    }

    /// <summary>
    /// A screen whose only content is one holder. Two of them under different names let a test
    /// change screens and meet a duplicate.
    /// </summary>
    private sealed class Holders(string name) : ScreenLayout
    {
        public override string Name => name;

        public override void Build(Scene scene) => new GameObject("Holder").AddComponent<TraverseScreenScript>();
    }
}

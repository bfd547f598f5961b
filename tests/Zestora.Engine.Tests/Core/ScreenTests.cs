/*
 * Checks how screens replace one another and how objects are looked up, against a headless engine
 * whose time moves only when a test runs frames. HostWithScreens registers two screens whose roots
 * carry a Probe writing to a shared journal, and the tests read the order of events from that
 * list. A load is requested first and takes effect in a later frame, so the assertions before and
 * after host.Frame() check different states.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Core;

public class ScreenTests
{
    /// <summary>
    /// Both screens are only registered here; a test must still load one. The journal is assigned
    /// after AddComponent returns, yet Awake entries are expected in it, so a root has to wake
    /// after its builder has finished.
    /// </summary>
    private static HeadlessHost HostWithScreens(List<string> journal)
    {
        var host = new HeadlessHost();
        foreach (var name in new[] { "welcome", "select_map" })
        {
            host.Engine.RegisterScreen(new LambdaScreen(name, _ => new GameObject(name + "-root").AddComponent<Probe>().Journal = journal));
        }

        return host;
    }

    [Fact]
    public void Load_replaces_the_screen_at_the_end_of_the_frame_and_survivors_live_on()
    {
        var journal = new List<string>();
        using var host = HostWithScreens(journal);
        host.Load("welcome");
        var keeper = new GameObject("keeper");
        Component.DontDestroyOnLoad(keeper);
        var welcomeRoot = GameObject.Find("welcome-root")!;

        // Load only files a request: welcome stays active until the frame runs, and its root is
        // destroyed then, while the object marked with DontDestroyOnLoad can still be found.
        Screens.Load("select_map");
        Assert.Equal("welcome", Screens.activeName);
        host.Frame();

        Assert.Equal("select_map", Screens.activeName);
        Assert.False(welcomeRoot.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Contains("welcome-root.OnDestroy", journal);
    }

    [Fact]
    public void A_held_background_load_reports_0_9_and_activates_only_when_allowed()
    {
        var journal = new List<string>();
        using var host = HostWithScreens(journal);
        host.Load("welcome");
        journal.Clear();

        var load = Screens.LoadAsync("select_map");
        load.allowSceneActivation = false;
        host.Frames(5);

        // While activation is withheld, progress stops at 0.9 however many frames pass, and
        // nothing of the new screen exists yet, neither its root nor a journal entry.
        Assert.Equal(0.9f, load.progress);
        Assert.False(load.isDone);
        Assert.Equal("welcome", Screens.activeName);
        Assert.Null(GameObject.Find("select_map-root"));
        Assert.DoesNotContain(journal, e => e.StartsWith("select_map", StringComparison.Ordinal));

        load.allowSceneActivation = true;
        // Emptied again so that the journal holds just the activating frame: the old root gets a
        // last Update and is torn down before the new one wakes.
        journal.Clear();
        host.Frame();
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.Equal("select_map", Screens.activeName);
        Assert.Equal(new[] { "welcome-root.Update", "welcome-root.OnDisable", "welcome-root.OnDestroy", "select_map-root.Awake", "select_map-root.OnEnable" }, journal);
    }

    [Fact]
    public void The_host_hears_of_each_screen_that_comes_in_once_built_and_before_it_wakes()
    {
        var journal = new List<string>();
        using var host = HostWithScreens(journal);
        host.Engine.ScreenActivated = scene => journal.Add($"activated {scene.name} with {scene.rootCount} root");

        host.Load("welcome");
        var load = Screens.LoadAsync("select_map");
        host.Frames(3);

        Assert.True(load.isDone);
        foreach (var name in new[] { "welcome", "select_map" })
        {
            // Assert.Single has to come first: IndexOf gives -1 for a missing entry, which would
            // pass the order check below. The count of 1 root shows that the builder had already
            // run.
            Assert.Single(journal, e => e == $"activated {name} with 1 root");
            Assert.True(journal.IndexOf($"activated {name} with 1 root") < journal.IndexOf($"{name}-root.Awake"), $"{name} woke before the host heard of it");
        }
    }

    [Fact]
    public void Loading_an_unknown_screen_is_refused()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => Screens.Load("nowhere"));
    }

    [Fact]
    public void Look_ups_find_active_objects_by_tag_name_type_and_child_index()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var probe = camera.AddComponent<Probe>();
        var child = new GameObject("child");
        child.transform.SetParent(camera.transform);
        // Shares the camera's tag but is inactive, so the tag look-up has to pass over it.
        var hidden = new GameObject("hidden") { tag = "MainCamera" };
        hidden.SetActive(false);

        Assert.Same(camera, GameObject.FindWithTag("MainCamera"));
        Assert.Same(child, GameObject.Find("child"));
        Assert.Same(child, GameObject.Find("Main Camera/child"));
        Assert.Same(probe, Component.FindObjectOfType<Probe>());
        Assert.Same(child.transform, camera.transform.GetChild(0));
        Assert.Null(GameObject.Find("hidden"));

        camera.SetActive(false);
        Assert.Null(Component.FindObjectOfType<Probe>());
    }
}

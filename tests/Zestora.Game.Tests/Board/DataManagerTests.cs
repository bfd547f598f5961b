/*
 * Tests the tutorial counter that DataManager keeps in the TutNum preference, its change event,
 * and the rule that one instance survives screen changes. Create builds a manager by hand for the
 * counter tests, while the instance test loads the real play screen twice. Dispose closes the host
 * and resets process-wide state, so that a later test does not inherit it.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class DataManagerTests : IDisposable
{
    private readonly HeadlessHost host = GameTestHost.Create();

    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(null, 2, 2)]
    [InlineData(5, 0, 5)]
    public void The_counter_is_read_from_the_preference_or_starts_at_the_layouts_value(int? stored, int initial, int expected)
    {
        if (stored is { } value)
        {
            // Has to be stored before Create, because the manager reads it when it wakes.
            PlayerPrefs.SetInt("TutNum", value);
        }

        var manager = Create(initial);

        Assert.Equal(expected, manager.CheckTutorial);
    }

    [Fact]
    public void Every_change_is_stored_at_once_and_announced_and_the_counter_never_falls_back_by_itself()
    {
        var manager = Create(0);
        var heard = new List<int>();
        DataManager.CheckTutorialUpdated += heard.Add;

        manager.AddCheckTutorial(1);
        manager.AddCheckTutorial(1);
        manager.RemoveCheckTutorial(1);
        manager.AddCheckTutorial(3);

        Assert.Equal([1, 2, 1, 4], heard);
        Assert.Equal(4, PlayerPrefs.GetInt("TutNum"));
        // The reset is called at 4 and must leave 4.
        manager.ResetCheckTut();
        Assert.Equal(4, manager.CheckTutorial);
    }

    [Fact]
    public void Raising_the_event_with_no_listener_of_its_own_does_nothing_wrong()
    {
        var manager = Create(0);

        manager.AddCheckTutorial(1);

        Assert.Equal(1, manager.CheckTutorial);
    }

    [Fact]
    public void The_first_instance_outlives_its_screen_and_a_later_one_removes_itself()
    {
        GlobalValues.Maps = DefaultLevels.Build();
        host.Load(ScreenNames.Play);
        var first = DataManager.Instance!;

        host.Load(ScreenNames.Play);
        host.Frame();

        Assert.Same(first, DataManager.Instance);
        Assert.True(first.IsAlive);
        var managers = new List<DataManager>();
        Component.FindObjectsOfType(managers);
        Assert.Equal([first], managers);
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>
    /// The object stays inactive while the component is added, so initialCheckTutorial is in place
    /// before activation starts the manager. Added to an active object, it would wake before the
    /// value was set.
    /// </summary>
    private static DataManager Create(int initial)
    {
        var go = new GameObject("DataManager");
        go.SetActive(false);
        var manager = go.AddComponent<DataManager>();
        manager.initialCheckTutorial = initial;
        go.SetActive(true);
        return manager;
    }
}

/*
 * Checks when routines and delayed calls resume and what ends them. A Runner on a new object hosts
 * them, HeadlessHost runs frames of known length, and the journal or counter records the outcome.
 * Time.frameCount is 1 during the first frame, so the number after "after@" tells in which frame a
 * wait ended. Tests that change Time.timeScale separate game time from real time.
 */
using System.Collections;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Needs no code of its own: it is just a live component on which routines and timers can be
    /// started.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// The part up to the yield runs as soon as the routine starts; the rest runs when the wait is
    /// over.
    /// </summary>
    private static IEnumerator Mark(List<string> journal, object wait)
    {
        journal.Add("before");
        yield return wait;
        journal.Add($"after@{Time.frameCount}");
    }

    /// <summary>
    /// The routine starts after frame 1, so 0.5 s in frames of 0.1 s ends in frame 1 + 5 = 6. At
    /// half scale a frame gives 0.05 s of game time, which makes it 1 + 10 = 11.
    /// </summary>
    public static TheoryData<string, float, int> GameAndRealSeconds => new()
    {
        // wait kind, time scale, frame (of 0.1 s each) in which the routine resumes; null = never within 20 frames
        { "seconds", 1f, 6 },
        { "real", 1f, 6 },
        { "real", 0f, 6 },
        { "seconds", 0.5f, 11 },
    };

    [Theory]
    [MemberData(nameof(GameAndRealSeconds))]
    public void Seconds_count_game_time_and_RealSeconds_count_real_time(string kind, float scale, int expectedFrame)
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var journal = new List<string>();
        host.Frame(0.1f);
        Time.timeScale = scale;
        runner.StartRoutine(Mark(journal, kind == "real" ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f)));

        host.Frames(20, 0.1f);

        Assert.Equal(new[] { "before", $"after@{expectedFrame}" }, journal);
    }

    [Fact]
    public void Seconds_stand_still_while_the_time_scale_is_0()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var journal = new List<string>();
        runner.StartRoutine(Mark(journal, Wait.Seconds(0.2f)));
        Time.timeScale = 0f;
        host.Frames(30, 0.1f);
        Assert.Equal(new[] { "before" }, journal);

        Time.timeScale = 1f;
        host.Frames(2, 0.1f);
        // The 30 frozen frames contribute nothing, so the full 0.2 s is still to come and ends in
        // frame 30 + 2.
        Assert.Equal(new[] { "before", "after@32" }, journal);
    }

    [Fact]
    public void NextFrame_resumes_on_the_next_frame_and_EndOfFrame_after_drawing()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var journal = new List<string>();
        host.OnDraw = () => journal.Add($"draw@{Time.frameCount}");
        host.Frame();
        runner.StartRoutine(Mark(journal, Wait.NextFrame));
        runner.StartRoutine(Mark(journal, Wait.EndOfFrame));
        host.Frame();

        // Both routines resume in frame 2, with the draw between them: the NextFrame one before
        // it, the EndOfFrame one after it.
        Assert.Equal(new[] { "draw@1", "before", "before", "after@2", "draw@2", "after@2" }, journal);
    }

    [Fact]
    public void Until_waits_for_its_condition_and_a_yielded_routine_waits_for_the_nested_one()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var flag = false;
        var journal = new List<string>();

        IEnumerator Outer()
        {
            // Yielding an enumerator directly runs it as a nested routine.
            yield return Inner();
            journal.Add($"outer@{Time.frameCount}");
        }

        IEnumerator Inner()
        {
            yield return Wait.Until(() => flag);
            journal.Add($"inner@{Time.frameCount}");
        }

        runner.StartRoutine(Outer());
        host.Frames(3);
        Assert.Empty(journal);
        flag = true;
        host.Frames(3);
        // The condition is seen in frame 4, which finishes the inner routine. The outer one
        // resumes a frame later, not in the same one.
        Assert.Equal(new[] { "inner@4", "outer@5" }, journal);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void A_routine_ends_with_its_object_when_deactivated_or_when_stopped(string how)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("r");
        var runner = go.AddComponent<Runner>();
        var ticks = 0;

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var routine = runner.StartRoutine(Count());
        host.Frames(2);
        // One tick comes from StartRoutine itself and one from each of the two frames.
        Assert.Equal(3, ticks);

        switch (how)
        {
            case "destroy": Component.Destroy(go); break;
            case "deactivate": go.SetActive(false); break;
            default: runner.StopRoutine(routine); break;
        }

        host.Frames(3);
        // Destroy takes effect at the end of the frame, so the routine gets one more tick.
        // Deactivating or stopping ends it at once.
        Assert.Equal(how == "destroy" ? 4 : 3, ticks);
        Assert.True(routine!.isDone);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("r");
        var runner = go.AddComponent<Runner>();
        go.SetActive(false);
        // A refused start gives null instead of a routine, along with one warning.
        Assert.Null(runner.StartRoutine(Mark(new List<string>(), Wait.NextFrame)));
        Assert.Single(host.Warnings);
    }

    [Fact]
    public void Invoke_runs_once_in_game_time_and_ends_with_its_object()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var other = new GameObject("o").AddComponent<Runner>();
        var calls = new List<int>();
        runner.Invoke(() => calls.Add(Time.frameCount), 0.3f);
        other.Invoke(() => calls.Add(-1), 0.3f);
        // Destroyed long before its 0.3 s are up, so -1 must not appear among the calls.
        Component.Destroy(other.gameObject);

        Time.timeScale = 0f;
        host.Frames(5, 0.1f);
        Time.timeScale = 1f;
        host.Frames(10, 0.1f);

        // Frames 1 to 5 are frozen, so the 0.3 s pass in frames 6, 7 and 8. The later frames show
        // that the call does not repeat.
        Assert.Equal(new[] { 8 }, calls);
    }

    [Fact]
    public void Timers_due_in_one_frame_run_in_due_order()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var calls = new List<string>();
        // After two frames, at 0.2 s, neither timer is due; at 0.3 s both are. The later one is
        // registered first, so the result shows that due time decides and not the order of
        // registration.
        runner.Invoke(() => calls.Add("late"), 0.25f);
        runner.Invoke(() => calls.Add("early"), 0.21f);
        host.Frames(3, 0.1f);
        Assert.Equal(new[] { "early", "late" }, calls);
    }
}

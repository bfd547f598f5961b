/*
 * Runs AdManager on a headless host and lets the follow-up actions write letters into one list, so
 * that the list's contents show both order and timing. Facade creates the component and runs a
 * frame before a test calls one of the show methods. Dispose puts Time.timeScale back to 1 because
 * it is static and one test sets it to 0.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The simulated advertisement: a real-time wait, then the follow-up actions in order.</summary>
[Collection("game")]
public sealed class AdManagerTests : IDisposable
{
    private readonly HeadlessHost host = GameTestHost.Create();
    private readonly List<string> ran = new();

    [Fact]
    public void Without_a_wait_the_actions_run_in_order_before_the_call_returns()
    {
        var ads = Facade();

        ads.ShowRewardedVideo([() => ran.Add("a"), () => ran.Add("b"), () => ran.Add("c")]);

        Assert.Equal(["a", "b", "c"], ran);
    }

    [Fact]
    public void With_a_wait_the_actions_run_after_that_much_real_time_even_while_paused()
    {
        var ads = Facade();
        Time.timeScale = 0f;

        ads.ShowInterstitial([() => ran.Add("a"), () => ran.Add("b")], 1.5f);
        // 1.45 s falls just short of the 1.5 s wait, and the further 0.1 s makes 1.55 s, just past
        // it.
        host.RunFor(1.45f);
        Assert.Empty(ran);
        host.RunFor(0.1f);

        Assert.Equal(["a", "b"], ran);
    }

    [Fact]
    public void An_action_that_fails_ends_the_list()
    {
        var ads = Facade();

        ads.ShowRewardAd([() => ran.Add("a"), () => throw new InvalidOperationException("no reward"), () => ran.Add("c")]);

        // The show call itself returns normally; the exception comes out of the next frame, and
        // "c" is never added.
        Assert.Throws<InvalidOperationException>(() => host.Frame());
        Assert.Equal(["a"], ran);
    }

    [Fact]
    public void The_first_facade_lives_on_across_screens_and_later_copies_remove_themselves()
    {
        host.Load(ScreenNames.Welcome);
        var first = AdManager.IAdManager;

        host.Load(ScreenNames.Play);
        host.Frame();

        Assert.NotNull(first);
        Assert.Same(first, AdManager.IAdManager);
        Assert.True(first.IsAlive);
        var all = new List<AdManager>();
        Assert.Equal(1, Component.FindObjectsOfType(all));
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        host.Dispose();
        ProcessState.Reset();
    }

    private AdManager Facade()
    {
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        host.Frame();
        return ads;
    }
}

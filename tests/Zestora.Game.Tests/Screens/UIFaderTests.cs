/*
 * Runs the fades of the loading overlay on the level map and watches its active flag and the alpha
 * of its CanvasGroup. The overlay starts hidden. FadeIn acts only on a hidden overlay and FadeOut
 * only on a shown one, and that flag alone decides, so calls made during a running fade have the
 * outcomes fixed by the last two tests.
 */
using Zestora.Engine;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class UIFaderTests : IDisposable
{
    private readonly MachineryRig rig = new();

    public UIFaderTests() => rig.Load(ScreenNames.SelectMap);

    public void Dispose() => rig.Dispose();

    private static UIFader Overlay => MachineryRig.Named("LoadingCanvas/LoadingOverlay").GetComponent<UIFader>()!;

    private static CanvasGroup Group => Overlay.GetComponent<CanvasGroup>()!;

    /// <summary>
    /// A scale of 0 must give the same number of frames as 1, since the fade may not depend on game
    /// time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_fade_in_shows_the_overlay_and_brings_it_to_full_opacity_in_twenty_steps(float timeScale)
    {
        Time.timeScale = timeScale;

        Overlay.FadeIn();

        Assert.True(Overlay.gameObject.activeSelf);
        Assert.Equal(0.05f, Group.alpha, 4); // the first step runs inside the call
        var frames = FramesUntil(() => Group.alpha == 1f);
        Assert.InRange(frames, 18, 20); // one step a frame: each 5 ms wait outlasts no frame
        Assert.True(Overlay.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_fade_out_ends_with_the_overlay_hidden(float timeScale)
    {
        Overlay.gameObject.SetActive(true);
        Time.timeScale = timeScale;

        Overlay.FadeOut();

        Assert.True(Overlay.gameObject.activeSelf);
        var frames = FramesUntil(() => !Overlay.gameObject.activeSelf);
        Assert.InRange(frames, 18, 20);
        Assert.Equal(0f, Group.alpha);
    }

    [Fact]
    public void Fading_out_a_hidden_overlay_or_in_a_shown_one_does_nothing()
    {
        // 0.3 is a value neither end of a fade leaves behind, so any step taken would show. 25
        // frames are more than the 20 a whole fade needs.
        Group.alpha = 0.3f;
        Overlay.FadeOut();
        rig.Host.Frames(25);
        Assert.False(Overlay.gameObject.activeSelf);
        Assert.Equal(0.3f, Group.alpha);

        Overlay.gameObject.SetActive(true);
        Overlay.FadeIn();
        rig.Host.Frames(25);
        Assert.True(Overlay.gameObject.activeSelf);
        Assert.Equal(0.3f, Group.alpha);
    }

    [Fact]
    public void A_fade_in_asked_for_during_a_fade_out_is_ignored_and_the_overlay_ends_hidden()
    {
        Overlay.gameObject.SetActive(true);
        Overlay.FadeOut();
        rig.Host.Frames(5);

        // The overlay is still active in the middle of its fade-out, so FadeIn takes it for shown
        // and does nothing.
        Overlay.FadeIn();
        rig.Host.Frames(25);

        Assert.False(Overlay.gameObject.activeSelf);
    }

    [Fact]
    public void A_fade_out_asked_for_during_a_fade_in_runs_beside_it_and_ends_last_so_the_overlay_ends_hidden()
    {
        Overlay.FadeIn();
        rig.Host.Frames(5);

        // The overlay is active since the first step of the fade-in, so FadeOut is accepted. It
        // began five frames later and therefore finishes later, and its last step hides the
        // overlay.
        Overlay.FadeOut();
        rig.Host.Frames(25);

        Assert.False(Overlay.gameObject.activeSelf);
        Assert.Equal(0f, Group.alpha);
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds gives 0. It stops after 100
    /// frames, so a stuck fade fails instead of hanging the run.
    /// </summary>
    private int FramesUntil(Func<bool> done)
    {
        for (var frames = 0; frames < 100; frames++)
        {
            if (done())
            {
                return frames;
            }

            rig.Host.Frame();
        }

        throw new Xunit.Sdk.XunitException("the fade did not end within 100 frames");
    }
}

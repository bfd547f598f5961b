/*
 * Drives one AnimatedButton through simulated presses and checks its scale, click sound and
 * delayed actions. The constructor loads the map screen, waits for the loading overlay to go, and
 * builds a probe button whose only action raises clicks. Tests then move the pointer at the
 * button's middle and step frames, so every result depends on how many frames or seconds have run
 * since the press or release. The rig owns the host and its sounds and is disposed after each
 * test.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class AnimatedButtonTests : IDisposable
{
    private readonly MachineryRig rig = new();
    private readonly AnimatedButton button;
    private int clicks;

    public AnimatedButtonTests()
    {
        rig.Load(ScreenNames.SelectMap);
        // The overlay must be inactive before a test presses anything on the canvas; the wait
        // gives up after one second.
        rig.Host.RunUntil(() => !MachineryRig.Named("LoadingCanvas/LoadingOverlay").activeSelf, 1f);
        button = UiButton.Build(Context(), Canvas, "Probe", GameAssets.ButtonGreen, Vector2.Zero, text: "Go", actions: () => clicks++);
        // Sounds played while loading are dropped, so ClickSounds counts from zero in each test.
        rig.Audio.Clear();
    }

    public void Dispose() => rig.Dispose();

    private static Transform Canvas => MachineryRig.Named("Canvas").transform;

    private Vector2 Middle => MachineryRig.ScreenPoint(button.gameObject);

    private int ClickSounds => rig.Played(GameAssets.SoundClick);

    [Theory]
    [InlineData(0, true, 1f, 1, 1)]
    [InlineData(1, true, 1f, 0, 1)] // the secondary button presses and sounds but never clicks
    [InlineData(0, false, 1f, 1, 0)]
    [InlineData(0, true, 0f, 1, 1)] // paused: the delay is real time
    public void A_tap_shrinks_while_pressed_restores_on_release_and_runs_the_actions_after_the_delay(
        int mouseButton, bool playSound, float timeScale, int expectedClicks, int expectedSounds)
    {
        button.playSound = playSound;
        Time.timeScale = timeScale;

        rig.Host.PointerDown(Middle, mouseButton);
        rig.Host.Frame();
        // The sound count is checked before the release, which ties the click sound to the press
        // and not to the actions.
        Assert.Equal(new Vector3(0.9f), button.transform.localScale);
        Assert.Equal(expectedSounds, ClickSounds);

        rig.Host.PointerUp(Middle, mouseButton);
        rig.Host.Frame();
        Assert.Equal(1f, button.transform.localScale.X, 5);
        // Five frames after the release nothing has run yet; after nine the actions have. The
        // delay must end between those two points, also with timeScale at 0.
        rig.Host.Frames(4);
        Assert.Equal(0, clicks);

        rig.Host.Frames(4);
        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(expectedSounds, ClickSounds);
    }

    [Fact]
    public void A_button_that_switches_itself_off_ignores_the_next_tap_until_it_is_switched_on_again()
    {
        button.disableOnClick = true;
        rig.Tap(button.gameObject);
        Assert.Equal(1, clicks);
        Assert.False(button.interactable);

        // While the button is not interactable a press neither shrinks it nor sounds, so both
        // counts stay at 1 from the first tap.
        rig.Host.PointerDown(Middle);
        rig.Host.Frame();
        Assert.Equal(Vector3.One, button.transform.localScale);
        rig.Host.PointerUp(Middle);
        rig.Host.RunFor(0.2f);
        Assert.Equal(1, clicks);
        Assert.Equal(1, ClickSounds);

        button.interactable = true;
        rig.Tap(button.gameObject);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_that_ends_off_the_button_restores_its_size_and_runs_nothing()
    {
        rig.Host.PointerDown(Middle);
        rig.Host.Frame();
        rig.Host.PointerUp(new Vector2(5f, 5f));
        rig.Host.RunFor(0.2f);

        Assert.Equal(1f, button.transform.localScale.X, 5);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_switched_off_between_press_and_release_stays_at_its_pressed_size()
    {
        rig.Host.PointerDown(Middle);
        rig.Host.Frame();
        // Release is ignored once interactable is false, so nothing undoes the shrink and the
        // scale stays at 0.9.
        button.interactable = false;
        rig.Host.PointerUp(Middle);
        rig.Host.RunFor(0.2f);

        Assert.Equal(new Vector3(0.9f), button.transform.localScale);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Clicks_inside_the_delay_each_run_the_actions()
    {
        rig.Host.Tap(Middle);
        // The second tap lands before the first one's actions have run. Each tap keeps its own
        // pending run, so the result is 2 and not one merged click.
        rig.Host.Tap(Middle);
        rig.Host.RunFor(0.2f);

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_copy_of_a_template_acts_on_its_own_parts_and_still_on_what_lies_outside_the_template()
    {
        var outside = new GameObject("Outside").AddComponent<Modal>();
        var template = UiRect.Create("Card", Canvas, Vector2.Zero, new Vector2(600f, 400f)).gameObject;
        var panel = UiRect.Create("Panel", template.transform, new Vector2(0f, 120f), new Vector2(80f, 80f)).gameObject.AddComponent<Modal>();
        var inner = UiButton.Build(Context(), template.transform, "Close", GameAssets.ButtonBlue, new Vector2(0f, -80f));
        // One listener targets a component inside the template and the other a component outside
        // it. Copying must redirect the first to the copy's own Panel and leave the second as it
        // is.
        inner.onClick.AddListener(panel.CloseModal);
        inner.onClick.AddListener(outside.CloseModal);
        template.MakeTemplate();
        // The probe sits at the centre of the same canvas; switched off, it cannot take the tap
        // meant for the copy.
        button.gameObject.SetActive(false);

        var copy = Component.Instantiate(template, Canvas);
        rig.Host.Frame();
        rig.Tap(copy.transform.Find("Close")!.gameObject);

        Assert.False(copy.transform.Find("Panel")!.gameObject.activeSelf);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(outside.gameObject.activeSelf);
    }

    /// <summary>
    /// Reads the active screen at each call, so a screen must be loaded first.
    /// </summary>
    private LayoutContext Context() => new(Screens.active, rig.Art);
}

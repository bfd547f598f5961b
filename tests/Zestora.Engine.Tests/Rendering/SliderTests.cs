/*
 * Checks how a slider turns pointer positions and steps into a value between 0 and 1, and how it
 * moves its fill and handle to match. Build makes the track with its slider, and At converts a
 * share of the track into a window pixel. Tests press, move and release through Stage, running a
 * frame after each input, then read the value, the anchors and the callbacks.
 */
using System.Numerics;

namespace Zestora.Engine.Tests.Rendering;

/// <summary>A slider 600 units wide in the middle of a 1080 × 1920 canvas shown at 540 × 960: its track covers pixels 120 to 420.</summary>
public class SliderTests
{
    private const float Left = 120f;
    private const float Width = 300f;
    private const float Y = 480f;

    [Fact]
    public void A_press_sets_the_value_where_it_lands_and_a_drag_follows_the_pointer_until_it_lets_go()
    {
        using var stage = new Stage();
        var (slider, fill, handle) = Build();
        var changes = new List<float>();
        var ends = new List<float>();
        slider.onValueChanged = changes.Add;
        slider.onEndDrag = ends.Add;

        stage.Press(At(0.25f));
        Assert.Equal(0.25f, slider.value, 3);
        Assert.True(slider.isDragging);

        stage.Engine.Input.MovePointer(At(0.75f));
        stage.Frame();
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, fill.anchorMax.X, 3);
        // The fill grows by its right anchor alone, while both of the handle's anchors move
        // together and keep its width.
        Assert.Equal(0f, fill.anchorMin.X);
        Assert.Equal(0.75f, handle.anchorMin.X, 3);
        Assert.Equal(0.75f, handle.anchorMax.X, 3);
        Assert.Empty(ends);

        // Beyond the ends it holds at 0 and 1.
        stage.Engine.Input.MovePointer(new Vector2(Left + Width + 80f, Y));
        stage.Frame();
        Assert.Equal(1f, slider.value);

        // The release is 50 pixels left of the track, yet the value stays at 1: a move that
        // arrives with the release no longer drags.
        stage.Release(new Vector2(Left - 50f, Y));
        stage.Frame();
        Assert.False(slider.isDragging);
        Assert.Equal([1f], ends);
        Assert.Equal(1f, slider.value);
        // One call for each new value: 0.25, 0.75 and 1. The release adds none.
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void Steps_move_it_by_its_step_within_0_and_1_and_a_slider_that_is_not_interactable_stays()
    {
        using var stage = new Stage();
        var (slider, _, _) = Build();
        slider.value = 0.9f;

        // The step is 0.05: two steps lift 0.9 to 1, and three steps back give 1 - 0.15 = 0.85.
        slider.Step(1);
        slider.Step(1);
        Assert.Equal(1f, slider.value);
        slider.Step(-3);
        Assert.Equal(0.85f, slider.value, 3);

        slider.interactable = false;
        slider.Step(-1);
        stage.Press(At(0.1f));
        Assert.Equal(0.85f, slider.value, 3);
        Assert.False(slider.isDragging);
    }

    [Fact]
    public void With_a_groove_narrower_than_the_slider_the_value_runs_along_the_groove_and_a_press_past_its_end_is_the_end()
    {
        using var stage = new Stage();
        var (slider, _, _) = Build();
        var groove = Stage.Element("Groove", slider.transform, new Vector2(400f, 20f));
        slider.valueRect = groove;

        // The groove covers pixels 170 to 370 of the slider's 120 to 420.
        stage.Press(new Vector2(220f, Y));
        // (220 - 170) / 200 = 0.25 along the groove; measured over the whole track it would be a
        // third.
        Assert.Equal(0.25f, slider.value, 3);
        stage.Release(new Vector2(220f, Y));

        // Past the groove's end at 370 but still on the track, which catches the press and holds
        // the value at 1.
        stage.Press(new Vector2(400f, Y));
        Assert.Equal(1f, slider.value);
    }

    /// <summary>
    /// A share of 0.25 gives 120 + 300 × 0.25 = 195 pixels.
    /// </summary>
    private static Vector2 At(float share) => new(Left + Width * share, Y);

    /// <summary>
    /// The fill starts with no width and the full height of the track. The slider sits on the
    /// track's own object, so that image catches the presses.
    /// </summary>
    private static (Slider Slider, RectTransform Fill, RectTransform Handle) Build()
    {
        var track = Stage.Image("Track", Stage.Canvas().transform, new Vector2(600f, 60f));
        track.raycastTarget = true;
        var fill = Stage.Element("Fill", track.transform, Vector2.Zero);
        fill.anchorMin = new Vector2(0f, 0f);
        fill.anchorMax = new Vector2(0f, 1f);
        var handle = Stage.Element("Handle", track.transform, new Vector2(60f, 60f));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        return (slider, fill, handle);
    }
}

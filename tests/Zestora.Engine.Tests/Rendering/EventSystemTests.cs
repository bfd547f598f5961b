/*
 * Checks which UI element receives a pointer press, release and click, and when the pointer counts
 * as being over the UI. Tests build two overlapping panels with TwoPanels, attach a Recorder to
 * those they watch, and feed the pointer through Stage or directly through Engine.Input. Input
 * takes effect when a frame runs, and the recorders then write to one shared journal, whose lines
 * show both who was called and in what order. Assertions on EventSystem.IsPointerOverUI follow a
 * pointer move and a frame.
 */
using System.Numerics;

namespace Zestora.Engine.Tests.Rendering;

public class EventSystemTests
{
    // On a 540 × 960 window (canvas scale 0.5): back covers pixels 70..470 × 280..680, front 220..320 × 430..530.
    private static readonly Vector2 OnFront = new(270f, 480f);
    private static readonly Vector2 OnBackOnly = new(100f, 300f);
    private static readonly Vector2 OnNothing = new(10f, 10f);

    [Fact]
    public void A_press_goes_to_the_topmost_target_and_a_release_over_it_clicks()
    {
        using var stage = new Stage();
        var (back, front) = TwoPanels();
        var journal = new List<string>();
        Recorder.On(back, journal);
        Recorder.On(front, journal);

        stage.Tap(OnFront);

        // Down comes with the frame of the press, up and click with the frame of the release, in
        // that order. Back lies under the same pixel and hears nothing.
        Assert.Equal(new[] { "front down Left", "front up Left", "front click Left" }, journal);
    }

    [Fact]
    public void A_press_on_an_element_without_handlers_goes_to_the_nearest_parent_with_one()
    {
        using var stage = new Stage();
        var (_, front) = TwoPanels();
        var journal = new List<string>();
        Recorder.On(front, journal);
        // The label lies over front and has no pointer handlers of its own, so the event has to
        // climb to its parent.
        var caption = Stage.Element("caption", front.transform, new Vector2(100f, 100f)).gameObject.AddComponent<Label>();
        caption.text = "Play";

        stage.Tap(OnFront);

        Assert.Equal(new[] { "front down Left", "front up Left", "front click Left" }, journal);
    }

    [Fact]
    public void A_press_that_ends_outside_its_element_is_released_there_without_a_click()
    {
        using var stage = new Stage();
        var (back, front) = TwoPanels();
        var journal = new List<string>();
        Recorder.On(back, journal);
        Recorder.On(front, journal);

        stage.Press(OnFront);
        // The pointer is over back by now, yet the release still belongs to front, where the press
        // began. Back gets neither an up nor a click.
        stage.Release(OnBackOnly);

        Assert.Equal(new[] { "front down Left", "front up Left" }, journal);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through_and_a_non_interactable_one_swallows_it()
    {
        using var stage = new Stage();
        var (back, front) = TwoPanels();
        var journal = new List<string>();
        Recorder.On(back, journal);
        Recorder.On(front, journal);
        var group = front.gameObject.AddComponent<CanvasGroup>();

        // The two switches differ in what happens beneath: without blocksRaycasts the press falls
        // through to back, while with blocking on and interactable off it reaches neither panel.
        group.blocksRaycasts = false;
        stage.Tap(OnFront);
        Assert.Equal(new[] { "back down Left", "back up Left", "back click Left" }, journal);

        journal.Clear();
        group.blocksRaycasts = true;
        group.interactable = false;
        stage.Tap(OnFront);
        Assert.Empty(journal);
        stage.Engine.Input.MovePointer(OnFront);
        stage.Frame();
        // The swallowed pointer still counts as over the UI, so the group blocks even though it
        // passes nothing on.
        Assert.True(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Inactive_and_disabled_elements_catch_nothing()
    {
        using var stage = new Stage();
        var (back, front) = TwoPanels();
        var journal = new List<string>();
        Recorder.On(back, journal);
        Recorder.On(front, journal);

        front.gameObject.SetActive(false);
        stage.Tap(OnFront);
        back.enabled = false; // its image no longer catches the pointer
        stage.Tap(OnFront);

        // The journal is not cleared between the taps, so these three lines are from the first one
        // alone; the second, with both panels out of play, added nothing.
        Assert.Equal(new[] { "back down Left", "back up Left", "back click Left" }, journal);
        stage.Engine.Input.MovePointer(OnFront);
        stage.Frame();
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void The_secondary_button_has_its_own_gesture_and_a_Button_clicks_only_on_the_primary()
    {
        using var stage = new Stage();
        var (_, front) = TwoPanels();
        var journal = new List<string>();
        Recorder.On(front, journal);
        var button = front.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.Add(() => clicks++);

        // The recorder hears the secondary button with its full down, up and click, while the
        // Button on the same object ignores it.
        stage.Tap(OnFront, button: 1);
        Assert.Equal(new[] { "front down Right", "front up Right", "front click Right" }, journal);
        Assert.Equal(0, clicks);

        stage.Tap(OnFront, button: 0);
        Assert.Equal(1, clicks);

        // The count stays at 1 because a Button that is not interactable drops even a primary
        // click.
        button.interactable = false;
        stage.Tap(OnFront);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_canvas_drawn_last_is_hit_first_and_the_pointer_over_nothing_is_not_over_the_UI()
    {
        using var stage = new Stage();
        var (back, _) = TwoPanels();
        var overlay = Stage.Canvas("overlay", sortingOrder: 5);
        // 400 units are 200 pixels, so the cover spans 170 to 370 × 380 to 580. That includes
        // OnFront but not OnBackOnly, which is why the first tap still reaches back.
        var cover = Stage.Image("cover", overlay.transform, new Vector2(400f, 400f), color: Color.clear);
        var journal = new List<string>();
        Recorder.On(back, journal);
        Recorder.On(cover, journal);

        stage.Tap(OnBackOnly);
        Assert.Equal(new[] { "back down Left", "back up Left", "back click Left" }, journal);

        journal.Clear();
        stage.Tap(OnFront); // the cover is transparent but still a raycast target
        Assert.Equal(new[] { "cover down Left", "cover up Left", "cover click Left" }, journal);

        stage.Engine.Input.MovePointer(OnNothing);
        stage.Frame();
        Assert.False(EventSystem.IsPointerOverUI());
    }

    /// <summary>
    /// A fast tap can begin and end between two frames. By the time the frame runs the button is up
    /// again, so looking only at its present state would miss the gesture.
    /// </summary>
    [Fact]
    public void A_pressed_and_released_pointer_in_one_frame_still_clicks()
    {
        using var stage = new Stage();
        var (_, front) = TwoPanels();
        var journal = new List<string>();
        Recorder.On(front, journal);

        stage.Engine.Input.MovePointer(OnFront);
        stage.Engine.Input.PressButton(0);
        stage.Engine.Input.ReleaseButton(0);
        stage.Frame();

        Assert.Equal(new[] { "front down Left", "front up Left", "front click Left" }, journal);
    }

    /// <summary>
    /// Both panels are centred on one canvas; front is created second, so it is drawn over back and
    /// is hit first where they overlap.
    /// </summary>
    private static (Image Back, Image Front) TwoPanels()
    {
        var canvas = Stage.Canvas();
        return (Stage.Image("back", canvas.transform, new Vector2(800f, 800f)), Stage.Image("front", canvas.transform, new Vector2(200f, 200f)));
    }

    /// <summary>
    /// Writes each event as object name, action and button. Recorders given the same list
    /// interleave their lines, which lets a test check the order across elements.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Filled by On straight after the component is added, so a Recorder must be attached
        /// through On and not by AddComponent alone.
        /// </summary>
        private List<string> journal = null!;

        public static void On(Graphic target, List<string> journal) => target.gameObject.AddComponent<Recorder>().journal = journal;

        public void OnPointerDown(PointerEventData e) => journal.Add($"{name} down {e.button}");

        public void OnPointerUp(PointerEventData e) => journal.Add($"{name} up {e.button}");

        public void OnPointerClick(PointerEventData e) => journal.Add($"{name} click {e.button}");
    }
}

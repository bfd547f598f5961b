/*
 * Feeds window events and mouse states to WindowInput and reads them back through the engine's
 * static input. Each test reports its input first, then calls host.Frame, and only then asserts,
 * since a frame is what brings the input to the engine's readers. The mouse tests also pass a
 * Letterbox, which places the view inside the window.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Zestora.Desktop;
using Zestora.Engine;
using Zestora.Testing;
using EngineInput = Zestora.Engine.Input;

namespace Zestora.Desktop.Tests.Input;

public class WindowInputTests : IDisposable
{
    /// <summary>
    /// Made by its initializer, so its engine exists when the constructor asks for the input. The
    /// test framework builds the class anew for each test, so no test inherits another's host.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly WindowInput input;

    public WindowInputTests() => input = new WindowInput(host.Engine.Input);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_mouse_reaches_the_engine_in_view_pixels_from_the_lower_left()
    {
        var box = Letterbox.Fit(1000, 960); // bars of 230 px left and right

        // x is 240 - 230 = 10 from the view's left edge; y is 960 - 950 = 10, as the window counts
        // from the top and the engine from the bottom.
        input.PollMouse(Mouse(240, 950, ButtonState.Pressed), box, pixelsPerPoint: 1f);
        host.Frame();
        Assert.Equal(new Vector3(10f, 10f, 0f), EngineInput.mousePosition);
        Assert.True(EngineInput.GetMouseButtonDown(0));

        input.PollMouse(Mouse(240, 950, ButtonState.Released), box, pixelsPerPoint: 1f);
        host.Frame();
        Assert.True(EngineInput.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_click_whose_press_and_release_both_fall_between_two_frames_is_held_for_one_frame()
    {
        // Takes its buttons from MouseButtonEvents. The polls below all say released, so a press
        // the engine sees can only come from a reported event.
        var events = new WindowInput(host.Engine.Input, buttonEvents: true);
        var box = Letterbox.Fit(1000, 960);

        // Pressed for one frame, released in the next, as a polled click of one frame.
        MouseButtonEvents.Report(0, down: true);
        MouseButtonEvents.Report(0, down: false);
        events.PollMouse(Mouse(240, 950, ButtonState.Released), box, pixelsPerPoint: 1f);
        host.Frame();
        Assert.Equal((true, true, false), (EngineInput.GetMouseButtonDown(0), EngineInput.GetMouseButton(0), EngineInput.GetMouseButtonUp(0)));
        // Nothing new was reported: this poll delivers the release held over from the frame
        // before.
        events.PollMouse(Mouse(240, 950, ButtonState.Released), box, pixelsPerPoint: 1f);
        host.Frame();
        Assert.Equal((false, false, true), (EngineInput.GetMouseButtonDown(0), EngineInput.GetMouseButton(0), EngineInput.GetMouseButtonUp(0)));

        // A press held over frames reads as held; the poll's released state does not undo it.
        MouseButtonEvents.Report(0, down: true);
        events.PollMouse(Mouse(240, 950, ButtonState.Released), box, pixelsPerPoint: 1f);
        host.Frame();
        events.PollMouse(Mouse(240, 950, ButtonState.Released), box, pixelsPerPoint: 1f);
        host.Frame();
        Assert.True(EngineInput.GetMouseButton(0));
        Assert.False(EngineInput.GetMouseButtonDown(0));
        MouseButtonEvents.Report(0, down: false);
        events.PollMouse(Mouse(240, 950, ButtonState.Released), box, pixelsPerPoint: 1f);
        host.Frame();
        Assert.True(EngineInput.GetMouseButtonUp(0));
        Assert.False(EngineInput.GetMouseButton(0));
    }

    [Fact]
    public void A_high_dpi_window_scales_points_to_drawable_pixels()
    {
        var box = Letterbox.Fit(1080, 1920);
        // 270 and 480 points double to 540 and 960 pixels; from the bottom, y is 1920 - 960 = 960.
        input.PollMouse(Mouse(270, 480, ButtonState.Released), box, pixelsPerPoint: 2f);
        host.Frame();
        Assert.Equal(new Vector3(540f, 960f, 0f), EngineInput.mousePosition);
    }

    [Fact]
    public void A_key_pressed_and_released_between_frames_is_still_seen()
    {
        input.KeyDown(Keys.Escape);
        input.KeyUp(Keys.Escape);
        host.Frame();
        // Unlike the mouse click above, a key's press and release both show in the same frame.
        Assert.True(EngineInput.GetKeyDown(KeyCode.Escape));
        Assert.True(EngineInput.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void Typed_text_leaves_control_characters_to_the_keys()
    {
        // Backspace, return and escape are dropped, while the space is kept, which leaves "abc d".
        foreach (var c in "a\bb\rc\u001b d")
        {
            input.TextInput(c);
        }

        input.KeyDown(Keys.Back);
        host.Frame();
        Assert.Equal("abc d", EngineInput.inputString);
        Assert.True(EngineInput.GetKeyDown(KeyCode.Backspace));
    }

    private static MouseState Mouse(int x, int y, ButtonState left) =>
        new(x, y, 0, left, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
}

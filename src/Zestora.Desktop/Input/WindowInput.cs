using Microsoft.Xna.Framework.Input;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input. Keys and mouse buttons come from
/// the window's events, since polling once a frame misses a press shorter than a frame; the
/// pointer's position is polled.
/// </summary>
internal sealed class WindowInput
{
    private readonly InputState input;
    private readonly bool buttonEvents;

    /// <param name="buttonEvents">The buttons come from <see cref="MouseButtonEvents"/>; otherwise they are polled with the pointer.</param>
    public WindowInput(InputState input, bool buttonEvents = false) => (this.input, this.buttonEvents) = (input, buttonEvents);

    /// <summary>Raised for keys the host itself acts on (fullscreen, screenshot), after the engine has them.</summary>
    public event Action<Keys, KeyboardState>? HostKey;

    public void PollMouse(MouseState mouse, Letterbox box, float pixelsPerPoint)
    {
        input.MovePointer(box.ToEngine(mouse.X * pixelsPerPoint, mouse.Y * pixelsPerPoint));
        if (buttonEvents)
        {
            TakeButtonEvents();
            return;
        }

        Button(0, mouse.LeftButton);
        Button(1, mouse.RightButton);
        Button(2, mouse.MiddleButton);
    }

    public void KeyDown(Keys key)
    {
        if (Map(key) is { } code)
        {
            input.PressKey(code);
        }

        HostKey?.Invoke(key, Keyboard.GetState());
    }

    public void KeyUp(Keys key)
    {
        if (Map(key) is { } code)
        {
            input.ReleaseKey(code);
        }
    }

    /// <summary>Typed characters; control characters arrive as keys instead.</summary>
    public void TextInput(char character)
    {
        if (!char.IsControl(character))
        {
            input.TypeChar(character);
        }
    }

    internal static KeyCode? Map(Keys key) => key switch
    {
        Keys.Escape => KeyCode.Escape,
        Keys.Enter => KeyCode.Return,
        Keys.Back => KeyCode.Backspace,
        Keys.Delete => KeyCode.Delete,
        Keys.Tab => KeyCode.Tab,
        Keys.Space => KeyCode.Space,
        Keys.Left => KeyCode.LeftArrow,
        Keys.Right => KeyCode.RightArrow,
        Keys.Up => KeyCode.UpArrow,
        Keys.Down => KeyCode.DownArrow,
        Keys.Home => KeyCode.Home,
        Keys.End => KeyCode.End,
        Keys.F11 => KeyCode.F11,
        _ => null,
    };

    /// <summary>
    /// The presses and releases reported since the last frame, in order; a release of a button
    /// pressed since then waits for the next frame, so that every click is held for at least one
    /// frame, as a polled one was (the screens tell a press from a release frame by frame).
    /// </summary>
    private void TakeButtonEvents()
    {
        var pressedNow = 0;
        while (MouseButtonEvents.TryPeek(out var button, out var down))
        {
            if (!down && (pressedNow & (1 << button)) != 0)
            {
                return;
            }

            MouseButtonEvents.Take();
            if (down)
            {
                input.PressButton(button);
                pressedNow |= 1 << button;
            }
            else
            {
                input.ReleaseButton(button);
            }
        }
    }

    private void Button(int button, ButtonState state)
    {
        if (state == ButtonState.Pressed)
        {
            input.PressButton(button);
        }
        else
        {
            input.ReleaseButton(button);
        }
    }
}

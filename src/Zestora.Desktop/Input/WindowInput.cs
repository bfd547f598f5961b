using Microsoft.Xna.Framework.Input;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input. Keys come from the window's key
/// events, since polling once a frame misses a press shorter than a frame; the mouse is polled.
/// </summary>
internal sealed class WindowInput
{
    private readonly InputState input;

    public WindowInput(InputState input) => this.input = input;

    /// <summary>Raised for keys the host itself acts on (fullscreen, screenshot), after the engine has them.</summary>
    public event Action<Keys, KeyboardState>? HostKey;

    public void PollMouse(MouseState mouse, Letterbox box, float pixelsPerPoint)
    {
        input.MovePointer(box.ToEngine(mouse.X * pixelsPerPoint, mouse.Y * pixelsPerPoint));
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

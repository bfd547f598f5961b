/*
 * Names the keys that input code can tell apart, with None as the zero default.
 */
namespace Zestora.Engine;

public enum KeyCode
{
    None,
    Escape,
    Return,
    Backspace,
    Delete,
    Tab,
    Space,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Home,
    End,
    F11,
}

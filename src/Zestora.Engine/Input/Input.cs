using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// This frame's input: the primary pointer (button 0: the left mouse button or the first touch;
/// 1 right, 2 middle), keys (Escape is the back key) and the text typed since the last frame.
/// </summary>
public static class Input
{
    private static InputState State => Engine.Current.Input;

    /// <summary>The pointer in window pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition => new(State.pointerPosition, 0f);

    public static bool GetMouseButtonDown(int button) => State.Pressed(button);

    public static bool GetMouseButtonUp(int button) => State.Released(button);

    public static bool GetMouseButton(int button) => State.Held(button);

    public static bool GetKeyDown(KeyCode key) => State.KeyDown(key);

    public static bool GetKey(KeyCode key) => State.KeyHeld(key);

    public static bool GetKeyUp(KeyCode key) => State.KeyUp(key);

    public static string inputString => State.text;

    /// <summary>The keys pressed since the last frame in their order, each press once; <see cref="GetKeyDown"/> only says whether a key was.</summary>
    public static IReadOnlyList<KeyCode> keyPresses => State.keyPresses;
}

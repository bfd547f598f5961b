using System.Numerics;
using System.Text;

namespace Zestora.Engine;

/// <summary>
/// What the host reports between frames, and the snapshot the frame reads. A press and a release
/// that both arrive before one frame are both seen in that frame.
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;
    private const int Keys = 16;

    private readonly bool[] heldNow = new bool[Buttons];
    private readonly bool[] pressedPending = new bool[Buttons];
    private readonly bool[] releasedPending = new bool[Buttons];
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] pressed = new bool[Buttons];
    private readonly bool[] released = new bool[Buttons];
    private readonly bool[] keyHeldNow = new bool[Keys];
    private readonly bool[] keyDownPending = new bool[Keys];
    private readonly bool[] keyUpPending = new bool[Keys];
    private readonly bool[] keyHeld = new bool[Keys];
    private readonly bool[] keyDown = new bool[Keys];
    private readonly bool[] keyUp = new bool[Keys];
    private readonly StringBuilder textPending = new();

    // Where in the typed text each Backspace key press came, so a burst of them between two
    // frames deletes as many characters, in their place among the typed ones.
    private List<int> backspacesPending = new();
    private List<int> backspaces = new();
    private List<KeyCode> pressesPending = new();
    private List<KeyCode> presses = new();
    private Vector2 positionNow;
    private Vector2 positionTaken;

    public Vector2 pointerPosition { get; private set; }

    public string text { get; private set; } = "";

    // ---- host side ----

    /// <summary>The pointer's position in window pixels, origin at the bottom-left.</summary>
    public void MovePointer(Vector2 position) => positionNow = position;

    public void PressButton(int button)
    {
        if (!heldNow[button])
        {
            heldNow[button] = true;
            pressedPending[button] = true;
        }
    }

    public void ReleaseButton(int button)
    {
        if (heldNow[button])
        {
            heldNow[button] = false;
            releasedPending[button] = true;
        }
    }

    public void PressKey(KeyCode key)
    {
        var k = (int)key;
        keyDownPending[k] = true;
        keyHeldNow[k] = true;
        pressesPending.Add(key);
        if (key == KeyCode.Backspace)
        {
            backspacesPending.Add(textPending.Length);
        }
    }

    public void ReleaseKey(KeyCode key)
    {
        var k = (int)key;
        if (keyHeldNow[k])
        {
            keyHeldNow[k] = false;
            keyUpPending[k] = true;
        }
    }

    public void TypeText(string typed) => textPending.Append(typed);

    public void TypeChar(char c) => textPending.Append(c);

    // ---- frame side ----

    /// <summary>
    /// The host has reported something the next frame has not seen yet: a press or release, a key,
    /// typed text, or the pointer somewhere else than the last frame found it.
    /// </summary>
    public bool HasNews
    {
        get
        {
            if (positionNow != positionTaken || textPending.Length > 0 || pressesPending.Count > 0)
            {
                return true;
            }

            for (var b = 0; b < Buttons; b++)
            {
                if (pressedPending[b] || releasedPending[b])
                {
                    return true;
                }
            }

            for (var k = 0; k < Keys; k++)
            {
                if (keyDownPending[k] || keyUpPending[k])
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal void Snapshot()
    {
        pointerPosition = positionNow;
        positionTaken = positionNow;
        for (var b = 0; b < Buttons; b++)
        {
            pressed[b] = pressedPending[b];
            released[b] = releasedPending[b];
            held[b] = heldNow[b] || (pressed[b] && released[b]);
            pressedPending[b] = releasedPending[b] = false;
        }

        for (var k = 0; k < Keys; k++)
        {
            keyDown[k] = keyDownPending[k];
            keyUp[k] = keyUpPending[k];
            keyHeld[k] = keyHeldNow[k];
            keyDownPending[k] = keyUpPending[k] = false;
        }

        text = textPending.Length == 0 ? "" : textPending.ToString();
        textPending.Clear();
        (backspaces, backspacesPending) = (backspacesPending, backspaces);
        backspacesPending.Clear();
        (presses, pressesPending) = (pressesPending, presses);
        pressesPending.Clear();
    }

    /// <summary>This frame's snapshot of the primary pointer and the back key.</summary>
    public InputFrame ReadFrame()
    {
        var escape = (int)KeyCode.Escape;
        return new InputFrame(pointerPosition, held[0], pressed[0], released[0], keyHeld[escape], keyDown[escape], keyUp[escape]);
    }

    /// <summary>
    /// Makes <paramref name="frame"/> the whole of this frame's snapshot: the other buttons, keys
    /// and typed text read as untouched. What the host has reported is kept for the frames after.
    /// </summary>
    public void WriteFrame(in InputFrame frame)
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(keyHeld);
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        text = "";
        pointerPosition = frame.Pointer;
        held[0] = frame.Held;
        pressed[0] = frame.Pressed;
        released[0] = frame.Released;
        var escape = (int)KeyCode.Escape;
        keyHeld[escape] = frame.EscapeHeld;
        keyDown[escape] = frame.EscapeDown;
        keyUp[escape] = frame.EscapeUp;
    }

    internal bool Held(int button) => (uint)button < Buttons && held[button];

    internal bool Pressed(int button) => (uint)button < Buttons && pressed[button];

    internal bool Released(int button) => (uint)button < Buttons && released[button];

    internal bool KeyDown(KeyCode key) => keyDown[(int)key];

    internal bool KeyHeld(KeyCode key) => keyHeld[(int)key];

    internal bool KeyUp(KeyCode key) => keyUp[(int)key];

    /// <summary>Every key pressed since the last frame, in the order they came (a key pressed twice is here twice).</summary>
    public IReadOnlyList<KeyCode> keyPresses => presses;

    /// <summary>This frame's Backspace key presses, each as the number of characters of <see cref="text"/> typed before it.</summary>
    internal IReadOnlyList<int> BackspaceKeys => backspaces;

    internal void Clear()
    {
        Array.Clear(heldNow);
        Array.Clear(keyHeldNow);
        textPending.Clear();
        backspacesPending.Clear();
        pressesPending.Clear();
    }
}

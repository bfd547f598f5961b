/*
 * Drives an engine for the rendering tests: it feeds input, runs frames that render into one list,
 * and builds UI objects. The static builders take no engine, so a test creates its Stage first.
 * Input methods queue their events and then run a frame themselves.
 */
using System.Numerics;

namespace Zestora.Engine.Tests.Rendering;

/// <summary>
/// An engine in its default empty screen with a window of a given size: frames that also render,
/// pointer and keys as a host feeds them, and UI objects built in one line. Behaviour errors fail the frame.
/// </summary>
public sealed class Stage : IDisposable
{
    public const float Step = 0.02f;

    /// <summary>
    /// Never cleared, so after one error every later Frame fails too. Warnings are only collected,
    /// for tests to inspect.
    /// </summary>
    private readonly List<string> errors = new();

    public Stage(int width = 540, int height = 960)
    {
        Engine = new Engine
        {
            ErrorHandler = (e, where) => errors.Add($"{where}: {e}"),
            WarningHandler = w => Warnings.Add(w),
        };
        Engine.SetDisplaySize(width, height);
    }

    public Engine Engine { get; }

    public List<string> Warnings { get; } = new();

    public DrawList Drawn { get; } = new();

    public SceneRenderer Renderer => SceneRenderer.For(Engine);

    /// <summary>
    /// Renders from within the engine's frame and returns the same Drawn list each time, so values
    /// needed later must be taken out before the next call.
    /// </summary>
    public DrawList Frame(float seconds = Step)
    {
        Engine.Frame(seconds, () => Renderer.Render(Drawn));
        Assert.Empty(errors);
        return Drawn;
    }

    public void Frames(int count, float seconds = Step)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(seconds);
        }
    }

    public void Press(Vector2 pixels, int button = 0)
    {
        // The pointer moves first so that the press lands at the given pixels and not where it was
        // before.
        Engine.Input.MovePointer(pixels);
        Engine.Input.PressButton(button);
        Frame();
    }

    public void Release(Vector2 pixels, int button = 0)
    {
        Engine.Input.MovePointer(pixels);
        Engine.Input.ReleaseButton(button);
        Frame();
    }

    /// <summary>
    /// Takes two frames, one with the button down and one with it up.
    /// </summary>
    public void Tap(Vector2 pixels, int button = 0)
    {
        Press(pixels, button);
        Release(pixels, button);
    }

    /// <summary>
    /// Press and release both fall before a single frame.
    /// </summary>
    public void Key(KeyCode key)
    {
        Engine.Input.PressKey(key);
        Engine.Input.ReleaseKey(key);
        Frame();
    }

    public void Type(string text)
    {
        Engine.Input.TypeText(text);
        Frame();
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element centred on its parent's centre unless told otherwise.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, worldPositionStays: false);
        // Size and position are set after parenting, so they count against the new parent.
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 size, Vector2 position = default, Color? color = null)
    {
        var image = Element(name, parent, size, position).gameObject.AddComponent<Image>();
        // A default argument must be a compile-time constant, so null stands for white.
        image.color = color ?? Color.white;
        return image;
    }

    public static Sprite Sprite(string texture, int width = 100, int height = 100, float pixelsPerUnit = 100f) =>
        global::Zestora.Engine.Sprite.Create(texture, width, height, pixelsPerUnit);

    public void Dispose()
    {
        // Leaves the engine alone if it has already been shut down or another has become current.
        if (Engine.HasCurrent && ReferenceEquals(Engine.Current, Engine))
        {
            Engine.Shutdown();
        }
    }
}

namespace Zestora.Engine;

/// <summary>
/// Pointer events for the UI, right after the input snapshot. A press finds the topmost raycast
/// target under the pointer (the last drawn) and sends OnPointerDown to the nearest object up
/// from it that handles it; the release sends OnPointerUp to that object wherever the pointer is,
/// and OnPointerClick only if the release is over the same object. Each mouse button has its own
/// gesture. The focused <see cref="InputField"/> takes the typed text, Backspace and Return.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private const int Buttons = 3;

    private readonly SceneRenderer renderer;
    private readonly PointerEventData[] gestures = new PointerEventData[Buttons];
    private readonly List<Component> handlers = new();

    internal EventSystem(SceneRenderer renderer)
    {
        this.renderer = renderer;
        for (var b = 0; b < Buttons; b++)
        {
            gestures[b] = new PointerEventData((PointerButton)b);
        }
    }

    public static EventSystem current => For(Engine.Current);

    /// <summary>The field that takes typed text, if any.</summary>
    public InputField? focusedField { get; private set; }

    public static EventSystem For(Engine engine) => engine.GetSystem<EventSystem>() ?? SceneRenderer.Install(engine).Events;

    /// <summary>Whether the pointer is over a UI raycast target now (game code skips world touches then).</summary>
    public static bool IsPointerOverUI() => current.RaycastAt(Engine.Current.Input.pointerPosition) is not null;

    /// <summary>The topmost UI raycast target at a window point (pixels, origin lower-left), or null.</summary>
    public GameObject? RaycastAt(System.Numerics.Vector2 screen) => renderer.Raycast(screen, out _);

    protected override void OnInput()
    {
        var input = Engine.Current.Input;
        var position = input.pointerPosition;
        for (var b = 0; b < Buttons; b++)
        {
            if (input.Pressed(b))
            {
                Press(gestures[b], position);
            }

            if (input.Released(b))
            {
                Release(gestures[b], position);
            }
        }

        FeedFocusedField(input);
    }

    internal void Focus(InputField field)
    {
        if (ReferenceEquals(focusedField, field))
        {
            return;
        }

        Unfocus(endEdit: true);
        focusedField = field;
        field.isFocused = true;
        field.focusTime = Time.realtimeSinceStartup;
    }

    internal void Unfocus(bool endEdit)
    {
        if (focusedField is not { } field)
        {
            return;
        }

        focusedField = null;
        field.isFocused = false;
        if (endEdit)
        {
            Guard(field, "onEndEdit", static f => ((InputField)f).EndEdit());
        }
    }

    private void Press(PointerEventData data, System.Numerics.Vector2 position)
    {
        data.position = position;
        data.pressPosition = position;
        var hit = renderer.Raycast(position, out var interactable);
        data.rawPointerPress = hit;
        data.pointerPress = null;

        if (data.button == PointerButton.Left && focusedField is { } field
            && !(hit is not null && ReferenceEquals(hit.GetComponentInParent<InputField>(), field)))
        {
            Unfocus(endEdit: true);
        }

        if (hit is null || !interactable)
        {
            return;
        }

        var target = HandlerUpFrom(hit, HandlerKind.Down);
        if (target is not null)
        {
            data.pointerPress = target;
            Send(target, HandlerKind.Down, data);
        }
        else
        {
            data.pointerPress = HandlerUpFrom(hit, HandlerKind.Click);
        }
    }

    private void Release(PointerEventData data, System.Numerics.Vector2 position)
    {
        data.position = position;
        var pressed = data.pointerPress;
        if (pressed is null || !pressed.IsAlive)
        {
            data.pointerPress = null;
            return;
        }

        Send(pressed, HandlerKind.Up, data);
        var hit = renderer.Raycast(position, out var interactable);
        if (hit is not null && interactable && ReferenceEquals(HandlerUpFrom(hit, HandlerKind.Click), pressed))
        {
            Send(pressed, HandlerKind.Click, data);
        }

        data.pointerPress = null;
    }

    private void FeedFocusedField(InputState input)
    {
        if (focusedField is not { } field)
        {
            return;
        }

        if (!field.IsAlive || !field.isActiveAndEnabled || !field.interactable)
        {
            Unfocus(endEdit: false);
            return;
        }

        // Hosts may pass Backspace and Return as characters of the typed text, as keys, or both; a
        // host that types Backspace as a character is taken to report the same press as a key too.
        var typed = input.text;
        var keys = typed.Contains('\b', StringComparison.Ordinal) ? [] : input.BackspaceKeys;
        var nextKey = 0;
        var start = 0;
        for (var i = 0; i <= typed.Length; i++)
        {
            while (nextKey < keys.Count && keys[nextKey] <= i)
            {
                TypeRun(field, typed, start, i);
                start = i;
                field.Backspace();
                nextKey++;
            }

            if (i == typed.Length)
            {
                break;
            }

            var c = typed[i];
            if (c is not ('\b' or '\r' or '\n'))
            {
                continue;
            }

            TypeRun(field, typed, start, i);
            start = i + 1;
            if (c == '\b')
            {
                field.Backspace();
            }
            else
            {
                Unfocus(endEdit: true);
                return;
            }
        }

        TypeRun(field, typed, start, typed.Length);

        if (input.KeyDown(KeyCode.Return) && ReferenceEquals(focusedField, field))
        {
            Unfocus(endEdit: true);
        }
    }

    private static void TypeRun(InputField field, string typed, int start, int end)
    {
        if (end > start)
        {
            field.Type(start == 0 && end == typed.Length ? typed : typed[start..end]);
        }
    }

    // The nearest object from `go` upwards with an enabled handler of this kind.
    private static GameObject? HandlerUpFrom(GameObject go, HandlerKind kind)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (Handles(components[i], kind))
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    private static bool Handles(Component c, HandlerKind kind)
    {
        if (c is Behaviour { isActiveAndEnabled: false } || !c.IsAlive)
        {
            return false;
        }

        return kind switch
        {
            HandlerKind.Down => c is IPointerDownHandler,
            HandlerKind.Up => c is IPointerUpHandler,
            _ => c is IPointerClickHandler,
        };
    }

    // Every handler of this kind on the object; a handler may change the object's components, so they are listed first.
    private void Send(GameObject target, HandlerKind kind, PointerEventData data)
    {
        var start = handlers.Count;
        var components = target.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (Handles(components[i], kind))
            {
                handlers.Add(components[i]);
            }
        }

        var end = handlers.Count;
        for (var i = start; i < end; i++)
        {
            var c = handlers[i];
            if (!Handles(c, kind))
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case HandlerKind.Down:
                        ((IPointerDownHandler)c).OnPointerDown(data);
                        break;
                    case HandlerKind.Up:
                        ((IPointerUpHandler)c).OnPointerUp(data);
                        break;
                    default:
                        ((IPointerClickHandler)c).OnPointerClick(data);
                        break;
                }
            }
            catch (Exception e)
            {
                Engine.Current.ReportError(e, c, "OnPointer" + kind);
            }
        }

        handlers.RemoveRange(start, end - start);
    }

    private static void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Engine.Current.ReportError(e, c, what);
        }
    }

    private enum HandlerKind
    {
        Down,
        Up,
        Click,
    }
}

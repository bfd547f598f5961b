using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// A horizontal slider over its element's rectangle: a press on it, and a drag while the pointer
/// is held, set <see cref="value"/> from the pointer's place along it; <see cref="Step"/> moves it
/// from the keyboard. The fill is anchored from the left edge to the value and the handle stands
/// at the value, so both follow without a frame's delay.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler
{
    private float valueNow;

    /// <summary>Stretched from the left edge to the value (its anchors are set).</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value along the slider (its x anchors are set).</summary>
    public RectTransform? handleRect;

    /// <summary>
    /// The stretch the value spans from 0 to 1, when it is narrower than the slider's own rectangle
    /// (a groove inside a hit area that also takes the handle at the ends); the slider's own by default.
    /// </summary>
    public RectTransform? valueRect;

    public bool interactable = true;

    /// <summary>How far one <see cref="Step"/> moves the value.</summary>
    public float step = 0.05f;

    /// <summary>Called with the new value whenever it changes.</summary>
    public Action<float>? onValueChanged;

    /// <summary>Called with the value once the pointer lets go of a drag.</summary>
    public Action<float>? onEndDrag;

    /// <summary>From 0 (left) to 1 (right).</summary>
    public float value
    {
        get => valueNow;
        set => Set(value, notify: true);
    }

    public bool isDragging { get; private set; }

    /// <summary>Sets the value without calling <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Moves the value by <paramref name="direction"/> steps.</summary>
    public void Step(int direction)
    {
        if (interactable)
        {
            value = valueNow + direction * step;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !interactable)
        {
            return;
        }

        isDragging = true;
        FollowPointer(eventData.position);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => isDragging = false;

    protected override void Update()
    {
        if (!isDragging)
        {
            return;
        }

        if (Input.GetMouseButton(0))
        {
            FollowPointer(Engine.Current.Input.pointerPosition);
            return;
        }

        isDragging = false;
        onEndDrag?.Invoke(valueNow);
    }

    private void FollowPointer(Vector2 screen)
    {
        var rt = valueRect ?? transform as RectTransform;
        if (rt is null || !CanvasPainter.TryScreenToLocal(rt, screen, out var local))
        {
            return;
        }

        var r = rt.rect;
        value = r.width > 0f ? (local.X - r.x) / r.width : 0f;
    }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);
        if (v == valueNow)
        {
            Refresh();
            return;
        }

        valueNow = v;
        Refresh();
        if (notify)
        {
            onValueChanged?.Invoke(valueNow);
        }
    }

    private void Refresh()
    {
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(valueNow, fillRect.anchorMax.Y);
        }

        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(valueNow, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(valueNow, handleRect.anchorMax.Y);
        }
    }
}

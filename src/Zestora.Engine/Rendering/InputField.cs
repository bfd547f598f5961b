namespace Zestora.Engine;

/// <summary>
/// A single-line text field. A press on it takes the focus; while focused it takes the typed
/// text, Backspace removes the last character and Return ends the edit. A press anywhere else
/// also ends it. The caret sits at the end of the text and blinks in real time.
/// </summary>
public sealed class InputField : Behaviour, IPointerDownHandler
{
    public const float CaretBlinkPeriod = 1f;

    private string textValue = "";

    /// <summary>The label that shows the text.</summary>
    public Label? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Label? placeholder;

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int characterLimit;

    public InputContentType contentType = InputContentType.Standard;

    public bool interactable = true;

    /// <summary>Caret thickness in canvas units.</summary>
    public float caretWidth = 4f;

    public Action<string>? onValueChanged;

    public Action<string>? onEndEdit;

    public string text
    {
        get => textValue;
        set => SetText(Filter(value ?? "", 0), notify: true);
    }

    public bool isFocused { get; internal set; }

    /// <summary>When the focus was taken, in real time; the caret blinks from there.</summary>
    internal float focusTime;

    /// <summary>Takes the focus, as a press on the field does.</summary>
    public void ActivateInputField()
    {
        if (interactable && isActiveAndEnabled)
        {
            EventSystem.For(Engine.Current).Focus(this);
        }
    }

    /// <summary>Gives up the focus and reports the end of the edit.</summary>
    public void DeactivateInputField()
    {
        if (isFocused)
        {
            EventSystem.For(Engine.Current).Unfocus(endEdit: true);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            ActivateInputField();
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        if (isFocused)
        {
            EventSystem.For(Engine.Current).Unfocus(endEdit: false);
        }
    }

    protected override void OnCloned(Component original) => isFocused = false;

    internal void Type(string typed)
    {
        var accepted = Filter(typed, textValue.Length);
        if (accepted.Length > 0)
        {
            SetText(textValue + accepted, notify: true);
        }
    }

    internal void Backspace()
    {
        if (textValue.Length > 0)
        {
            var cut = textValue.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(textValue[cut]) && char.IsHighSurrogate(textValue[cut - 1]))
            {
                cut--;
            }

            SetText(textValue[..cut], notify: true);
        }
    }

    internal void EndEdit() => onEndEdit?.Invoke(textValue);

    private void SetText(string value, bool notify)
    {
        if (string.Equals(value, textValue, StringComparison.Ordinal))
        {
            return;
        }

        textValue = value;
        Refresh();
        if (notify)
        {
            onValueChanged?.Invoke(textValue);
        }
    }

    private void Refresh()
    {
        if (textComponent is not null)
        {
            textComponent.text = textValue;
        }

        if (placeholder is not null)
        {
            placeholder.enabled = textValue.Length == 0;
        }
    }

    // The characters of `typed` this field accepts after `existing` characters, within the limit.
    private string Filter(string typed, int existing)
    {
        Span<char> kept = typed.Length <= 256 ? stackalloc char[typed.Length] : new char[typed.Length];
        var n = 0;
        foreach (var c in typed)
        {
            if (characterLimit > 0 && existing + n >= characterLimit)
            {
                break;
            }

            if (Accepts(c, existing + n))
            {
                kept[n++] = c;
            }
        }

        return n == typed.Length ? typed : new string(kept[..n]);
    }

    private bool Accepts(char c, int position)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }
}

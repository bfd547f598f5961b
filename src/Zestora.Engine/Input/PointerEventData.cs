using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// One button's pointer gesture as the UI event system sees it. The system reuses one instance per
/// button, so a handler reads it during the call and keeps nothing.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(PointerButton button) => this.button = button;

    public PointerButton button { get; }

    /// <summary>Window pixels, origin lower-left.</summary>
    public Vector2 position { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object that took the press (it gets the release), or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The topmost raycast target under the press.</summary>
    public GameObject? rawPointerPress { get; internal set; }
}

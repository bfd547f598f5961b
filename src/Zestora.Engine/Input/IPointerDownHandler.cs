namespace Zestora.Engine;

/// <summary>A press on the topmost raycast target: the nearest object up from it with a handler gets it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

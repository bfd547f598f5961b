namespace Zestora.Engine;

/// <summary>The release of a press, sent to the object that took the press wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

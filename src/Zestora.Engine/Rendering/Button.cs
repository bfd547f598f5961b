namespace Zestora.Engine;

/// <summary>A plain push button: a left click runs <see cref="onClick"/> in order while <see cref="interactable"/>.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool interactable { get; set; } = true;

    public List<Action> onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !interactable)
        {
            return;
        }

        // Actions added by an action run from the next click on.
        var count = onClick.Count;
        for (var i = 0; i < count && i < onClick.Count; i++)
        {
            onClick[i]();
        }
    }
}

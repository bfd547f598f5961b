namespace Zestora.Engine;

/// <summary>
/// Opacity and input for a UI subtree. <see cref="alpha"/> multiplies down through nested groups.
/// With <see cref="blocksRaycasts"/> off the subtree is transparent to the pointer; with
/// <see cref="interactable"/> off it still catches the pointer but its elements get no events.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;
}

/*
 * Gives press feedback and counts clicks for the object it sits on. Awake finds the Image and
 * Button beside it; the pointer handlers then change tint and scale, while clicks arrive
 * separately through the Button's onClick.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>The demo's button: darkens and shrinks while pressed, counts clicks into a label.</summary>
internal sealed class DemoButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private static readonly Color PressedTint = new(0.6f, 0.6f, 0.6f);
    private const float PressedScale = 0.92f;

    /// <summary>
    /// DemoScreen sets this and click only after adding the component, so they are read at click
    /// time, not in Awake.
    /// </summary>
    public Label? status;
    public AudioSource? click;

    private Image? image;
    private int clicks;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        GetComponent<Button>()?.onClick.Add(OnClick);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (image is not null)
        {
            image.color = PressedTint;
        }

        transform.localScale = new Vector3(PressedScale, PressedScale, 1f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (image is not null)
        {
            // Release sets plain white, not a remembered color, so any other tint is lost.
            image.color = Color.white;
        }

        transform.localScale = Vector3.One;
    }

    private void OnClick()
    {
        clicks++;
        if (status is not null)
        {
            status.text = $"Clicked {clicks}";
        }

        click?.PlayOneShot(click.clip!);
    }
}

/*
 * Runs the closing half of an exit popup's life and owns its backdrop. PopupOpener.OpenPopup
 * copies the popup under the canvas, then calls AddBackground. Close clears the shared open state,
 * starts the closing animation and the backdrop's fade, and leaves a routine to destroy both
 * objects.
 */
using System.Collections;
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The root of an exit popup, beside an animator with the states "Open" and "Close". It puts a
/// dimmed backdrop just behind itself and removes both when closed.
/// </summary>
public class Popup : Behaviour
{
    public const string BackgroundName = "PopupBackground";

    private const float BackgroundFadeIn = 0.4f;
    private const float BackgroundFadeOut = 0.2f;
    /// <summary>
    /// Longer than the 0.2 s backdrop fade, so the fade can finish before the objects are
    /// destroyed.
    /// </summary>
    private const float CloseDelay = 0.5f;

    public Color backgroundColor = new(10f / 255f, 10f / 255f, 10f / 255f, 0.6f);

    private GameObject? m_background;

    public void Open()
    {
    }

    public void Close()
    {
        PopupOpener.openPopupBoolStatic = false;
        EscapeEvent.countEscape = 0;
        var animator = GetComponent<Animator>();
        if (animator is not null && animator.IsInState("Open"))
        {
            animator.Play("Close");
        }

        RemoveBackground();
        StartRoutine(DestroyPopup());
    }

    public void AddBackground()
    {
        var canvas = GameObject.Find(PopupOpener.CanvasName)!;
        m_background = new GameObject(BackgroundName);
        var image = m_background.AddComponent<Image>();
        image.color = backgroundColor;
        // Starts transparent; the fade then runs to 1, leaving the 0.6 alpha of backgroundColor to
        // set the dimming.
        image.SetFadeAlpha(0f);
        image.CrossFadeAlpha(1f, BackgroundFadeIn, false);
        var rt = image.rectTransform;
        rt.localScale = Vector3.One;
        rt.sizeDelta = ((RectTransform)canvas.transform).sizeDelta;
        rt.SetParent(canvas.transform, worldPositionStays: false);
        // Takes the popup's own index, which moves the popup one place later, so it draws over the
        // backdrop.
        rt.SetSiblingIndex(transform.GetSiblingIndex());
    }

    public void RemoveBackground()
    {
        if (m_background is not null && m_background.IsAlive && m_background.GetComponent<Image>() is { } image)
        {
            image.CrossFadeAlpha(0f, BackgroundFadeOut, false);
        }
    }

    private IEnumerator DestroyPopup()
    {
        yield return Wait.Seconds(CloseDelay);
        Destroy(m_background);
        Destroy(gameObject);
    }
}

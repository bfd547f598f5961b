using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Opens a copy of the exit popup under the screen's canvas, with its dimmed backdrop.</summary>
public class PopupOpener : Behaviour
{
    public const string CanvasName = "Canvas";

    /// <summary>A popup is open.</summary>
    public static bool openPopupBoolStatic;

    /// <summary>The popup's template; its animator's "Open" state brings it from scale 0 to full size.</summary>
    public GameObject popupPrefab = null!;

    private Canvas? m_canvas;

    protected override void Start() => m_canvas = GameObject.Find(CanvasName)?.GetComponent<Canvas>();

    public virtual void OpenPopup()
    {
        SoundController.Sound?.ButtonSound();
        openPopupBoolStatic = true;
        // Copied straight under the canvas, so it keeps the template's place on the canvas.
        var popup = Instantiate(popupPrefab, m_canvas!.transform);
        popup.SetActive(true);
        popup.transform.localScale = Vector3.Zero;
        popup.GetComponent<Popup>()!.AddBackground();
    }

    internal static void Reset() => openPopupBoolStatic = false;
}

using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// On a screen's controller object: the numbered dialogs of the screen, at most one open, with an
/// open error dialog blocking every other. On each dialog object: that dialog's <see cref="CloseModal"/>.
/// </summary>
public class Modal : Behaviour
{
    public const int MODAL_ERROR_ID = DialogIds.Error;
    public const int MODAL_ENERGY_FULL = DialogIds.Energy;
    public const int MODAL_ENERGY_REFILL_ABLE = DialogIds.EnergyRefilling;

    /// <summary>The screen's connection overlay.</summary>
    public GameObject? InternetOverlay;

    /// <summary>The connection overlay covers the screen: a run's countdown and its board wait under it.</summary>
    public bool ConnectionCoverShown => InternetOverlay is { activeSelf: true };

    /// <summary>Whether the current screen's connection overlay covers it.</summary>
    public static bool ScreenCovered() =>
        GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Modal>() is { ConnectionCoverShown: true };

    /// <summary>The dialogs by slot number.</summary>
    public GameObject?[] ModalSet = new GameObject?[DialogIds.Count];

    public void ShowModal(int ModalId)
    {
        if (ModalSet[ModalId] is not { } dialog)
        {
            return;
        }

        if (ModalSet[MODAL_ERROR_ID] is { activeSelf: true })
        {
            return;
        }

        // Switching from one dialog to another is heard as the first one closing.
        if (!CloseAllModals())
        {
            SoundController.Sound?.PlayModalOn();
        }

        dialog.SetActive(true);
    }

    public void ShowEnergyModal() => ShowModal(MODAL_ENERGY_FULL);

    public void ShowModalError() => ShowModal(MODAL_ERROR_ID);

    public void CloseModal()
    {
        gameObject.SetActive(false);
        SoundController.Sound?.PlayModalOff();
    }

    /// <summary>Closes the open dialog of the lowest slot; false when none was open.</summary>
    public bool CloseAllModals()
    {
        foreach (var dialog in ModalSet)
        {
            if (dialog is { activeSelf: true })
            {
                dialog.GetComponent<Modal>()!.CloseModal();
                return true;
            }
        }

        return false;
    }

    public void CloseAllModalsVoid() => CloseAllModals();
}

using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The screen's dialog set on the camera object, with the dialogs that code opens by slot and the
/// connection overlay that belongs to the set.
/// </summary>
public static class DialogSet
{
    private const float Left = -190f;
    private const float Right = 190f;

    /// <summary>The energy dialog's button that asks the server for the energy again.</summary>
    public const string EnergyCheckText = "Check";

    public static Modal Build(LayoutContext ctx)
    {
        var set = ctx.CameraObject.AddComponent<Modal>();
        ctx.Modal = set;

        var back = ModalDialog.Build(ctx, "BackKeyDialog", "Leave?", "Do you want to leave the game?", GameAssets.IconQuestion);
        ModalDialog.AddButton(ctx, back, "Stay", GameAssets.ButtonGreen, Left, back.CloseModal);
        ModalDialog.AddButton(ctx, back, "Quit", GameAssets.ButtonRed, Right, Application.Quit);
        set.ModalSet[DialogIds.BackKey] = back.gameObject;

        set.ModalSet[DialogIds.Error] = Notice(ctx, "ErrorDialog", "Oops!",
            "Something went wrong.\nPlease try again.", GameAssets.IconError);
        set.ModalSet[DialogIds.CashoutDone] = Notice(ctx, "CashoutDoneDialog", "Request sent",
            "Your payout request is on its way.", GameAssets.IconCheck);
        set.ModalSet[DialogIds.EnergyRefilling] = Notice(ctx, "EnergyRefillingDialog", "Energy",
            "Your energy is refilling.\nCome back in a little while.", GameAssets.IconClock);
        set.ModalSet[DialogIds.NewVersion] = Notice(ctx, "NewVersionDialog", "Update",
            "A new version of the game\nis available.", GameAssets.IconUpdate);

        // The advertising facade grants nothing: its flow only asks the server again, so the words promise no more.
        var energy = ModalDialog.Build(ctx, "EnergyDialog", "Out of energy",
            "You need more energy to play.\nIt comes back over time.", GameAssets.IconEnergy);
        ModalDialog.AddButton(ctx, energy, "Later", GameAssets.ButtonOrange, Left, energy.CloseModal);
        ctx.EnergyRefillButton = ModalDialog.AddButton(ctx, energy, EnergyCheckText, GameAssets.ButtonGreen, Right);
        set.ModalSet[DialogIds.Energy] = energy.gameObject;

        set.ModalSet[DialogIds.AdNotReady] = Notice(ctx, "AdNotReadyDialog", "Video",
            "The video is not ready yet.\nPlease try again later.", GameAssets.IconAd);

        SettingsDialog.Build(ctx);
        ConnectionOverlay.Build(ctx);
        return set;
    }

    private static GameObject Notice(LayoutContext ctx, string name, string title, string message, string icon)
    {
        var dialog = ModalDialog.Build(ctx, name, title, message, icon);
        ModalDialog.AddButton(ctx, dialog, "OK", GameAssets.ButtonGreen, 0f, dialog.CloseModal);
        return dialog.gameObject;
    }
}

namespace Zestora.Game;

/// <summary>The slots of a screen's dialog set (<see cref="Modal.ModalSet"/>): every dialog is opened by one of these.</summary>
public static class DialogIds
{
    /// <summary>"Leave?" after the back key, on the screens without a pause panel.</summary>
    public const int BackKey = 0;

    /// <summary>The error dialog; while it is open no other dialog opens.</summary>
    public const int Error = 2;

    /// <summary>The cashout form on the home screen.</summary>
    public const int Cashout = 3;

    /// <summary>The payout request was filed.</summary>
    public const int CashoutDone = 4;

    /// <summary>Energy is refilling; come back later.</summary>
    public const int EnergyRefilling = 5;

    /// <summary>A newer version of the game exists.</summary>
    public const int NewVersion = 6;

    /// <summary>Out of energy, with the offer of a video.</summary>
    public const int Energy = 7;

    /// <summary>The video is not ready yet.</summary>
    public const int AdNotReady = 8;

    /// <summary>The player's settings, from the home screen's gear and the pause panel.</summary>
    public const int Settings = 9;

    /// <summary>How many slots a dialog set has.</summary>
    public const int Count = 10;
}

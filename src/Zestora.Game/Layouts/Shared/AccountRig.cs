using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The account's behaviours on a screen's camera object, beside its dialog set: <see cref="Account"/>
/// and <see cref="GlobalEvents"/>, the advertising facade, the energy dialog's refill flow, on the
/// home screen the energy and balance read-outs, and on the board the play-time gate.
/// </summary>
public static class AccountRig
{
    public static Account Build(LayoutContext ctx)
    {
        var home = ctx.Scene.name == ScreenNames.Welcome;
        if (home && ctx.EnergyText is null)
        {
            AccountDisplays.Build(ctx);
        }

        new GameObject("AdManager").AddComponent<AdManager>();

        var account = ctx.CameraObject.AddComponent<Account>();
        if (home)
        {
            account.EnergyValue = ctx.EnergyText;
            account.EnergyProgressBar = ctx.EnergyBar;
            account.BalanceValue = ctx.BalanceText;
            account.CashoutObject = ctx.CashoutPanel;
        }

        var events = ctx.CameraObject.AddComponent<GlobalEvents>();
        events.LoadOverlay = ctx.LoadingOverlay.gameObject;
        events.Modals = ctx.Modal;
        events.Account = account;
        ctx.EnergyRefillButton?.onClick.AddListener(() => events.ShowRewardAd(Config.AD_ENERGY_REFILL_PLACEMENT));

        if (ctx.Scene.name == ScreenNames.Play)
        {
            PlayTimeGate(ctx);
        }

        ctx.Account = account;
        ctx.GlobalEvents = events;
        return account;
    }

    // Re-armed as it opens and an hour apart: longer than any run with its pauses, so the countdown,
    // which stands still while the gate is open, never loses more than a frame.
    private static void PlayTimeGate(LayoutContext ctx)
    {
        var gate = new GameObject("TrackingTimePlay").AddComponent<TrackingTimePlay>();
        gate.disable = false;
        gate.timeIntervalHours = 1;
        gate.timeIntervalMinutes = 0;
        gate.timeIntervalSeconds = 0;
    }
}

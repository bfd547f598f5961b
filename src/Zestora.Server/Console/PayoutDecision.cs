namespace Zestora.Server.Console;

/// <summary>
/// What became of a pay or refuse: done, or the payout as another decision left it (it changes
/// state once), or no such payout.
/// </summary>
internal sealed record PayoutDecision(bool Done, PayoutRow? Payout)
{
    public static readonly PayoutDecision Missing = new(false, null);
}

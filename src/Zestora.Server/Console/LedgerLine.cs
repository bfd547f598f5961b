namespace Zestora.Server.Console;

/// <summary>One change of a balance: what it was for (a collected game, a cash-out, a refund) and when.</summary>
internal sealed record LedgerLine(long Id, long Delta, string Reason, long? GameId, long? PayoutId, long CreatedAt)
{
    public string For => Reason switch
    {
        "collect" when GameId is { } game => $"game {game}",
        "cashout" when PayoutId is { } payout => $"payout #{payout}",
        "refund" when PayoutId is { } payout => $"refund of #{payout}",
        _ => Reason,
    };
}

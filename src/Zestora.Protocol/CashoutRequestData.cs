namespace Zestora.Protocol;

/// <summary>The body of a payout request, as the cashout form fills it.</summary>
public sealed class CashoutRequestData
{
    public string authHash = "";
    public long amount;
    public string userName = "";
}

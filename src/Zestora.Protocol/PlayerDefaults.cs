namespace Zestora.Protocol;

/// <summary>What a <see cref="PlayerData"/> holds before any answer, and what a server gives unless set otherwise: a full bar and the standard cashout terms.</summary>
public static class PlayerDefaults
{
    public const int Energy = 20;
    public const int EnergyMax = 20;
    public const long CashoutMinAmount = 100000;
    public const int CashoutConvertRatio = 1000;
}

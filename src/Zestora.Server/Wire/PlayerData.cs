/*
 * Holds the player state that PlayerDataContainer sends: identity, balance, energy and cash-out
 * settings. The generated serializer follows declaration order, so moving a property changes the
 * JSON.
 */
namespace Zestora.Server.Wire;

// Member order is the wire order the game reads.
internal sealed class PlayerData
{
    public int Id { get; set; }
    public string AuthHash { get; set; } = "";
    public string UserName { get; set; } = "";
    public string Email { get; set; } = "";
    public int Status { get; set; }
    public long Balance { get; set; }
    public int Energy { get; set; }
    public int EnergyMax { get; set; }
    public long TotalGames { get; set; }
    public long TotalWithdraw { get; set; }
    /// <summary>
    /// Starts true, so an instance built without setting it is written as a guest.
    /// </summary>
    public bool IsGuest { get; set; } = true;
    public int EnergyInterval { get; set; }
    public int EnergyIntervalAmount { get; set; }
    public int EnergyGameCost { get; set; }
    public long CashoutMinAmount { get; set; }
    public int CashoutConvertRatio { get; set; }
    public int LastEnergyAt { get; set; }
    public int NextEnergyInterval { get; set; }
    public int AppVersion { get; set; }
}

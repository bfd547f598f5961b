namespace Zestora.Protocol;

/// <summary>
/// The player's state as the server sends it, replaced whole by each answer. A record made
/// without an answer holds these defaults, so the game always has a complete one to show.
/// The members are the wire's: their names, order, types and defaults are what both sides read.
/// </summary>
public sealed class PlayerData
{
    public int id;
    public string authHash = "";
    public string userName = "";
    public string email = "";
    public int status;
    public long balance;
    public int energy = PlayerDefaults.Energy;
    public int energyMax = PlayerDefaults.EnergyMax;
    public long totalGames;
    public long totalWithdraw;
    public bool isGuest = true;
    public int energyInterval;
    public int energyIntervalAmount;
    public int energyGameCost;
    public long cashoutMinAmount = PlayerDefaults.CashoutMinAmount;
    public int cashoutConvertRatio = PlayerDefaults.CashoutConvertRatio;
    public int lastEnergyAt;

    /// <summary>Seconds until the client asks for the user data again.</summary>
    public int nextEnergyInterval;

    /// <summary>Above the game's own version: a newer version of the game exists.</summary>
    public int appVersion;
}

namespace Zestora.Game;

/// <summary>
/// The player's state as the server last sent it, replaced whole by each answer. A record the
/// client makes itself holds these defaults, so there is always a complete one to show.
/// </summary>
public sealed class PlayerData
{
    public int id;
    public string authHash = "";
    public string userName = "";
    public string email = "";
    public int status;
    public long balance;
    public int energy = Config.ENERGY_DEFAULT_VALUE;
    public int energyMax = Config.ENERGY_MAX;
    public long totalGames;
    public long totalWithdraw;
    public bool isGuest = true;
    public int energyInterval;
    public int energyIntervalAmount;
    public int energyGameCost;
    public long cashoutMinAmount = Config.MIN_CASHOUT;
    public int cashoutConvertRatio = Config.CONVERT_RATIO;
    public int lastEnergyAt;

    /// <summary>Seconds until the client asks for the user data again.</summary>
    public int nextEnergyInterval;

    /// <summary>Above <see cref="Config.APP_VERSION"/>: a newer version of the game exists.</summary>
    public int appVersion;
}

using System.Data.Common;

namespace Zestora.Server.Data;

/// <summary>An account as stored; the energy here is the stored one, before the refill.</summary>
internal sealed record AccountRow(
    long Id,
    string UserName,
    string Email,
    long Status,
    bool IsGuest,
    long Balance,
    long Energy,
    long LastEnergyAt,
    long TotalGames,
    long TotalWithdraw)
{
    /// <summary>Reads the columns of <see cref="Sql.AccountColumns"/>, in that order.</summary>
    public static AccountRow Read(DbDataReader reader) => new(
        reader.GetInt64(0),
        reader.GetString(1),
        reader.GetString(2),
        reader.GetInt64(3),
        reader.GetInt64(4) != 0,
        reader.GetInt64(5),
        reader.GetInt64(6),
        reader.GetInt64(7),
        reader.GetInt64(8),
        reader.GetInt64(9));
}

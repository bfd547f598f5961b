using System.Data.Common;

namespace Zestora.Server.Data;

/// <summary>An account as stored; the energy here is the stored one, before the refill.</summary>
/// <param name="Now">The time, in Unix seconds, at which the statement that read the row ran: what its energy is current for.</param>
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
    long TotalWithdraw,
    long Now = 0)
{
    /// <summary>Reads the columns of <see cref="Sql.AccountColumns"/>, in that order, from <paramref name="first"/> on.</summary>
    public static AccountRow Read(DbDataReader reader, long now, int first = 0) => new(
        reader.GetInt64(first),
        reader.GetString(first + 1),
        reader.GetString(first + 2),
        reader.GetInt64(first + 3),
        reader.GetInt64(first + 4) != 0,
        reader.GetInt64(first + 5),
        reader.GetInt64(first + 6),
        reader.GetInt64(first + 7),
        reader.GetInt64(first + 8),
        reader.GetInt64(first + 9),
        now);

    /// <summary>The columns of <see cref="Sql.AccountColumns"/> followed by the statement's time, from <paramref name="first"/> on.</summary>
    public static AccountRow ReadTimed(DbDataReader reader, int first = 0) => Read(reader, reader.GetInt64(first + 10), first);
}

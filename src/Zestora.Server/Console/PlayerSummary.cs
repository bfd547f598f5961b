/*
 * Holds the base query for a player's account and the reader for its rows; callers append a WHERE
 * or ORDER BY to Select, using the alias a for accounts.
 */
using System.Data.Common;

namespace Zestora.Server.Console;

/// <summary>A player's account as the console shows it, with the sum of its ledger beside its balance.</summary>
internal sealed record PlayerSummary(
    long Id,
    long Balance,
    long StoredEnergy,
    long LastEnergyAt,
    long TotalGames,
    long TotalWithdraw,
    long CreatedAt,
    long? BannedAt,
    string? BanReason,
    long LedgerSum,
    string PayoutName)
{
    /// <summary>
    /// The subqueries keep one row per account, where joins would repeat it for each ledger row or
    /// payout. The sum is 0 without ledger rows, and the name, taken from the latest payout, is
    /// empty without payouts.
    /// </summary>
    public const string Select =
        "SELECT a.id, a.balance, a.energy, a.last_energy_at, a.total_games, a.total_withdraw, a.created_at, a.banned_at, a.ban_reason, "
        + "(SELECT COALESCE(SUM(l.delta), 0) FROM ledger l WHERE l.account_id = a.id), "
        + "COALESCE((SELECT p.user_name FROM payouts p WHERE p.account_id = a.id ORDER BY p.id DESC LIMIT 1), '') FROM accounts a ";

    public bool Banned => BannedAt is not null;

    /// <summary>
    /// Indexes follow Select. The sum goes through Convert because its type depends on the
    /// database: PostgreSQL sums bigint as numeric.
    /// </summary>
    public static PlayerSummary Read(DbDataReader r) => new(
        r.GetInt64(0),
        r.GetInt64(1),
        r.GetInt64(2),
        r.GetInt64(3),
        r.GetInt64(4),
        r.GetInt64(5),
        r.GetInt64(6),
        r.IsDBNull(7) ? null : r.GetInt64(7),
        r.IsDBNull(8) ? null : r.GetString(8),
        Convert.ToInt64(r.GetValue(9), System.Globalization.CultureInfo.InvariantCulture),
        r.GetString(10));
}

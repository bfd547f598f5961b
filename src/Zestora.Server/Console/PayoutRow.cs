/*
 * Pairs the SQL that joins a payout to its account and deciding operator with the reader that
 * turns one result row into a record; a query appends its own clauses to Select and hands each row
 * to Read.
 */
using System.Data.Common;

namespace Zestora.Server.Console;

/// <summary>A payout request with its decision, if any, and the state of its player now.</summary>
internal sealed record PayoutRow(
    long Id,
    long AccountId,
    string UserName,
    long Amount,
    long ConvertRatio,
    long ConvertedAmount,
    string Status,
    long CreatedAt,
    long? DecidedAt,
    string? DecidedBy,
    string? Reference,
    string? RefusalReason,
    long Balance,
    bool Banned)
{
    public const string Pending = "pending";
    public const string Paid = "paid";
    public const string Refused = "refused";

    /// <summary>
    /// The LEFT JOIN keeps a payout no operator has decided, with a null name. The trailing space
    /// lets a WHERE follow directly.
    /// </summary>
    public const string Select =
        "SELECT p.id, p.account_id, p.user_name, p.amount, p.convert_ratio, p.converted_amount, p.status, p.created_at, "
        + "p.decided_at, o.name, p.reference, p.refusal_reason, a.balance, a.banned_at "
        + "FROM payouts p JOIN accounts a ON a.id = p.account_id LEFT JOIN operators o ON o.id = p.decided_by ";

    /// <summary>
    /// Reads by position, so a column moved in Select must move here too.
    /// </summary>
    public static PayoutRow Read(DbDataReader r) => new(
        r.GetInt64(0),
        r.GetInt64(1),
        r.GetString(2),
        r.GetInt64(3),
        r.GetInt64(4),
        r.GetInt64(5),
        r.GetString(6),
        r.GetInt64(7),
        r.IsDBNull(8) ? null : r.GetInt64(8),
        r.IsDBNull(9) ? null : r.GetString(9),
        r.IsDBNull(10) ? null : r.GetString(10),
        r.IsDBNull(11) ? null : r.GetString(11),
        r.GetInt64(12),
        !r.IsDBNull(13));
}

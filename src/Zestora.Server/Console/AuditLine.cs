/*
 * Turns a row of the audit table into a record, keeping the column list beside the code that reads
 * it.
 */
using System.Data.Common;

namespace Zestora.Server.Console;

/// <summary>An audit line as the pages show it.</summary>
internal sealed record AuditLine(long Id, long At, string Actor, string Action, long? AccountId, string Target, string Detail, string Address)
{
    /// <summary>
    /// Read takes the columns by position, so this order and its ordinals must change together.
    /// </summary>
    public const string Columns = "id, at, actor, action, account_id, target, detail, address";

    public static AuditLine Read(DbDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetInt64(4), r.GetString(5), r.GetString(6), r.GetString(7));
}

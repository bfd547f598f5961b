/*
 * Maps a row of the operators table to a record; OperatorStore builds its SELECTs from Columns and
 * passes each result row to Read.
 */
namespace Zestora.Server.Console;

/// <summary>An operator as stored. The password is only ever its slow hash.</summary>
internal sealed record OperatorRow(
    long Id,
    string Name,
    OperatorRole Role,
    string PasswordHash,
    bool MustChangePassword,
    long FailedSignIns,
    long LockedUntil,
    string SessionStamp,
    long? RemovedAt,
    long CreatedAt,
    long? LastSignInAt)
{
    /// <summary>
    /// Read takes these by index, so a column added or moved here must change there too.
    /// </summary>
    public const string Columns =
        "id, name, role, password_hash, must_change_password, failed_sign_ins, locked_until, session_stamp, removed_at, created_at, last_sign_in_at";

    public bool Removed => RemovedAt is not null;

    /// <summary>
    /// Flags are stored as integers, with nonzero meaning true, and an unknown role reads as
    /// viewer.
    /// </summary>
    public static OperatorRow Read(System.Data.Common.DbDataReader r) => new(
        r.GetInt64(0),
        r.GetString(1),
        OperatorRoles.Parse(r.GetString(2)),
        r.GetString(3),
        r.GetInt64(4) != 0,
        r.GetInt64(5),
        r.GetInt64(6),
        r.GetString(7),
        r.IsDBNull(8) ? null : r.GetInt64(8),
        r.GetInt64(9),
        r.IsDBNull(10) ? null : r.GetInt64(10));
}

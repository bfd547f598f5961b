using System.Security.Cryptography;
using Zestora.Server.Data;

namespace Zestora.Server.Console;

/// <summary>
/// Operators and their sign-in bookkeeping. A sign-in attempt is counted before its password is
/// checked, in the same statement that checks the lock, so however many attempts run at once no
/// more than <see cref="MaxWrongPasswords"/> passwords are tried before the lock holds.
/// </summary>
internal sealed class OperatorStore(Database database)
{
    public const int MaxWrongPasswords = 10;
    public const long LockSeconds = 15 * 60;

    private const string ByName = "SELECT " + OperatorRow.Columns + " FROM operators WHERE name = @name";
    private const string ById = "SELECT " + OperatorRow.Columns + " FROM operators WHERE id = @id";
    private const string All = "SELECT " + OperatorRow.Columns + " FROM operators ORDER BY name";

    private const string Insert =
        "INSERT INTO operators (name, role, password_hash, must_change_password, session_stamp, created_at) "
        + "VALUES (@name, @role, @hash, 1, @stamp, @now) RETURNING id";

    // Checks the lock and counts the attempt in one statement. A count already at the maximum
    // (its lock never written) locks now and refuses this attempt.
    private const string ReserveAttempt =
        "UPDATE operators SET failed_sign_ins = CASE WHEN failed_sign_ins >= @max THEN 0 ELSE failed_sign_ins + 1 END, "
        + "locked_until = CASE WHEN failed_sign_ins >= @max THEN @until ELSE 0 END "
        + "WHERE id = @id AND removed_at IS NULL AND locked_until <= @now RETURNING failed_sign_ins, locked_until";

    private const string Lock = "UPDATE operators SET locked_until = @until, failed_sign_ins = 0 WHERE id = @id";

    private const string Succeed = "UPDATE operators SET failed_sign_ins = 0, last_sign_in_at = @now WHERE id = @id";

    private const string ChangePassword =
        "UPDATE operators SET password_hash = @hash, must_change_password = @must, session_stamp = @stamp, failed_sign_ins = 0, locked_until = 0 "
        + "WHERE id = @id AND removed_at IS NULL";

    private const string SetRole = "UPDATE operators SET role = @role, session_stamp = @stamp WHERE id = @id AND removed_at IS NULL";

    private const string Remove = "UPDATE operators SET removed_at = @now, session_stamp = @stamp WHERE id = @id AND removed_at IS NULL";

    public ValueTask<OperatorRow?> FindAsync(string name, CancellationToken ct) =>
        database.ReadAsync(name, static (s, n, ct) => ReadOneAsync(s.Command(ByName).Bind("@name", n), ct), ct);

    public ValueTask<OperatorRow?> FindAsync(long id, CancellationToken ct) =>
        database.ReadAsync(id, static (s, i, ct) => ReadOneAsync(s.Command(ById).Bind("@id", i), ct), ct);

    public ValueTask<List<OperatorRow>> ListAsync(CancellationToken ct) =>
        database.ReadAsync(0, static async (s, _, ct) =>
        {
            var rows = new List<OperatorRow>();
            await using var r = await s.Command(All).ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                rows.Add(OperatorRow.Read(r));
            }
            return rows;
        }, ct);

    /// <summary>A new operator whose one-time password must be changed at the first sign-in; null when the name is taken.</summary>
    public ValueTask<long?> AddAsync(string name, OperatorRole role, string passwordHash, AuditEntry audit, long now, CancellationToken ct) =>
        database.WriteAsync((name, role: role.Name(), passwordHash, audit, now), static async (s, a, ct) =>
        {
            if (await ReadOneAsync(s.Command(ByName).Bind("@name", a.name), ct) is not null)
            {
                return (long?)null;
            }
            var id = await s.Command(Insert)
                .Bind("@name", a.name)
                .Bind("@role", a.role)
                .Bind("@hash", a.passwordHash)
                .Bind("@stamp", NewStamp())
                .Bind("@now", a.now)
                .ScalarInt64Async(ct);
            await AuditTrail.WriteAsync(s, a.audit, a.now, ct);
            return id;
        }, ct);

    /// <summary>
    /// Counts an attempt for the operator: its number (1 to <see cref="MaxWrongPasswords"/>), or
    /// null when the operator is locked, removed or out of attempts.
    /// </summary>
    public ValueTask<long?> ReserveAttemptAsync(long id, long now, CancellationToken ct) =>
        database.WriteAsync((id, now), static async (s, a, ct) =>
        {
            await using var r = await s.Command(ReserveAttempt)
                .Bind("@id", a.id)
                .Bind("@now", a.now)
                .Bind("@max", (long)MaxWrongPasswords)
                .Bind("@until", a.now + LockSeconds)
                .ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) && r.GetInt64(1) == 0 ? r.GetInt64(0) : (long?)null;
        }, ct);

    public async ValueTask SignedInAsync(long id, AuditEntry audit, long now, CancellationToken ct) =>
        await database.WriteAsync((id, audit, now), static async (s, a, ct) =>
        {
            await s.Command(Succeed).Bind("@id", a.id).Bind("@now", a.now).ExecuteNonQueryAsync(ct);
            await AuditTrail.WriteAsync(s, a.audit, a.now, ct);
            return true;
        }, ct);

    /// <summary>Records a wrong password; the last allowed one locks the operator until the returned time.</summary>
    public ValueTask<long?> WrongPasswordAsync(long id, long attempt, AuditEntry audit, AuditEntry lockAudit, long now, CancellationToken ct) =>
        database.WriteAsync((id, attempt, audit, lockAudit, now), static async (s, a, ct) =>
        {
            await AuditTrail.WriteAsync(s, a.audit, a.now, ct);
            if (a.attempt < MaxWrongPasswords)
            {
                return (long?)null;
            }
            var until = a.now + LockSeconds;
            await s.Command(Lock).Bind("@id", a.id).Bind("@until", until).ExecuteNonQueryAsync(ct);
            await AuditTrail.WriteAsync(s, a.lockAudit, a.now, ct);
            return until;
        }, ct);

    /// <summary>Sets a new password hash and ends every session of the operator (their stamp changes); false when the operator is gone.</summary>
    public ValueTask<bool> SetPasswordAsync(long id, string passwordHash, bool mustChange, AuditEntry audit, long now, CancellationToken ct) =>
        database.WriteAsync((id, passwordHash, mustChange, audit, now), static async (s, a, ct) =>
        {
            var changed = await s.Command(ChangePassword)
                .Bind("@id", a.id)
                .Bind("@hash", a.passwordHash)
                .Bind("@must", a.mustChange ? 1L : 0L)
                .Bind("@stamp", NewStamp())
                .ExecuteNonQueryAsync(ct);
            if (changed == 0)
            {
                return false;
            }
            await AuditTrail.WriteAsync(s, a.audit, a.now, ct);
            return true;
        }, ct);

    public ValueTask<bool> SetRoleAsync(long id, OperatorRole role, AuditEntry audit, long now, CancellationToken ct) =>
        database.WriteAsync((id, role: role.Name(), audit, now), static async (s, a, ct) =>
        {
            if (await s.Command(SetRole).Bind("@id", a.id).Bind("@role", a.role).Bind("@stamp", NewStamp()).ExecuteNonQueryAsync(ct) == 0)
            {
                return false;
            }
            await AuditTrail.WriteAsync(s, a.audit, a.now, ct);
            return true;
        }, ct);

    /// <summary>Removes an operator for good; the row stays so the audit trail keeps naming them.</summary>
    public ValueTask<bool> RemoveAsync(long id, AuditEntry audit, long now, CancellationToken ct) =>
        database.WriteAsync((id, audit, now), static async (s, a, ct) =>
        {
            if (await s.Command(Remove).Bind("@id", a.id).Bind("@now", a.now).Bind("@stamp", NewStamp()).ExecuteNonQueryAsync(ct) == 0)
            {
                return false;
            }
            await AuditTrail.WriteAsync(s, a.audit, a.now, ct);
            return true;
        }, ct);

    private static string NewStamp() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static async ValueTask<OperatorRow?> ReadOneAsync(System.Data.Common.DbCommand command, CancellationToken ct)
    {
        await using var r = await command.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? OperatorRow.Read(r) : null;
    }
}

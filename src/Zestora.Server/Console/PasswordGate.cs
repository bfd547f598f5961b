namespace Zestora.Server.Console;

/// <summary>
/// Every check of an operator's password, at sign-in and before a password change, goes through
/// here: the attempt is counted first, the tenth wrong one locks the operator for 15 minutes, and a
/// locked operator's password is not even checked.
/// </summary>
internal sealed class PasswordGate(OperatorStore operators)
{
    public static string LockedText(long until) =>
        $"Too many wrong passwords: this operator is locked until {ConsoleFormat.Clock(until)}. Wait until then, "
        + "or have a new one-time password issued on the server (Zestora.Server operator reset NAME).";

    /// <summary>Null when the password is right; otherwise the lock's end, or 0 for a wrong password that did not lock.</summary>
    public async ValueTask<long?> CheckAsync(OperatorRow row, string password, string address, long now, CancellationToken ct)
    {
        var attempt = await operators.ReserveAttemptAsync(row.Id, now, ct);
        if (attempt is null)
        {
            return (await operators.FindAsync(row.Id, ct))?.LockedUntil is { } until && until > now ? until : now + OperatorStore.LockSeconds;
        }
        if (Passwords.Verify(row.PasswordHash, password))
        {
            return null;
        }
        var wrong = new AuditEntry(
            row.Id, row.Name, AuditActions.SignInRefused, null, "operator " + row.Name,
            $"wrong password ({attempt} of {OperatorStore.MaxWrongPasswords} before a lock)", address);
        var locked = new AuditEntry(
            row.Id, row.Name, AuditActions.Locked, null, "operator " + row.Name,
            $"locked for {OperatorStore.LockSeconds / 60} minutes", address);
        return await operators.WrongPasswordAsync(row.Id, attempt.Value, wrong, locked, now, ct) ?? 0;
    }
}

/*
 * Inserts lines into the audit table and reads them back newest first, a page at a time. The
 * static WriteAsync works on a session the caller already holds, which ties the line to the
 * caller's change, while the instance overload opens a write of its own and hands over to the
 * static one. The lambdas are static, so their inputs travel in as a state value instead of being
 * captured.
 */
using Zestora.Server.Data;

namespace Zestora.Server.Console;

/// <summary>Writes audit lines inside the transaction of the change they record, and reads them back for the audit page.</summary>
internal sealed class AuditTrail(Database database)
{
    public const int PageSize = 50;

    private const string Insert =
        "INSERT INTO audit (at, operator_id, actor, action, account_id, target, detail, address) "
        + "VALUES (@at, @operator, @actor, @action, @account, @target, @detail, @address)";

    // Each filter is off at its neutral value, so one statement serves every combination.
    private const string Select =
        "SELECT " + AuditLine.Columns + " FROM audit "
        + "WHERE (@actor = '' OR actor = @actor) AND (@action = '' OR action = @action) AND (@account = 0 OR account_id = @account) "
        + "ORDER BY id DESC LIMIT @limit OFFSET @offset";

    private const string Actors = "SELECT DISTINCT actor FROM audit ORDER BY actor";

    public static async ValueTask WriteAsync(DbSession session, AuditEntry entry, long now, CancellationToken ct)
    {
        // A missing operator or account is bound as DBNull and stored as NULL; such a line drops
        // out as soon as a nonzero account filter is set.
        await session.Command(Insert)
            .Bind("@at", now)
            .Bind("@operator", entry.OperatorId is { } id ? id : DBNull.Value)
            .Bind("@actor", entry.Actor)
            .Bind("@action", entry.Action)
            .Bind("@account", entry.AccountId is { } account ? account : DBNull.Value)
            .Bind("@target", entry.Target)
            .Bind("@detail", entry.Detail)
            .Bind("@address", entry.Address)
            .ExecuteNonQueryAsync(ct);
    }

    /// <summary>An audit line that is the whole change (a sign-in refused, an export).</summary>
    public async ValueTask WriteAsync(AuditEntry entry, long now, CancellationToken ct) =>
        await database.WriteAsync((entry, now), static async (s, a, ct) =>
        {
            await WriteAsync(s, a.entry, a.now, ct);
            return true;
        }, ct);

    /// <summary>
    /// Pages count from 0, so page 2 skips 100 lines. The cast to long comes before the
    /// multiplication, which keeps a large page number from overflowing int.
    /// </summary>
    public ValueTask<List<AuditLine>> ListAsync(string actor, string action, long account, int page, CancellationToken ct) =>
        database.ReadAsync((actor, action, account, offset: (long)page * PageSize), static async (s, a, ct) =>
        {
            var lines = new List<AuditLine>();
            // Asks for one line more than a page holds: a 51st line means that a further page
            // exists, and callers must not count on at most PageSize lines.
            await using var r = await s.Command(Select)
                .Bind("@actor", a.actor)
                .Bind("@action", a.action)
                .Bind("@account", a.account)
                .Bind("@limit", (long)PageSize + 1)
                .Bind("@offset", a.offset)
                .ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                lines.Add(AuditLine.Read(r));
            }
            return lines;
        }, ct);

    /// <summary>
    /// The names come from the lines themselves, so an actor is listed for as long as one line
    /// bears the name.
    /// </summary>
    public ValueTask<List<string>> ActorsAsync(CancellationToken ct) =>
        database.ReadAsync(0, static async (s, _, ct) =>
        {
            var actors = new List<string>();
            await using var r = await s.Command(Actors).ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                actors.Add(r.GetString(0));
            }
            return actors;
        }, ct);
}

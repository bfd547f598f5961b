/*
 * Reads payouts from the database and records pay and refuse decisions on them. The list methods
 * share paging through ListAsync and row reading through ReadAllAsync. PayAsync and RefuseAsync
 * each run one write that claims the pending row and adds its audit entry, and then OutcomeAsync
 * reads the payout again to report how it stands. Callers must handle three results: decided now,
 * decided earlier, or missing.
 */
using Zestora.Server.Data;

namespace Zestora.Server.Console;

/// <summary>
/// The payout queue and its two decisions. A decision is one conditional update of a pending
/// payout: of two operators deciding the same payout at once, exactly one finds it pending. A
/// refusal gives the amount back as a ledger row in the same transaction.
/// </summary>
internal sealed class PayoutDesk(Database database)
{
    /// <summary>
    /// Rows shown per page. ListAsync fetches one more, and callers must cut it off.
    /// </summary>
    public const int PageSize = 25;

    // The direction is one of two fixed statements; nothing typed reaches the SQL text.
    private const string QueueFilter = "WHERE p.status = 'pending' AND (@account = 0 OR p.account_id = @account) ";
    /// <summary>
    /// The id stands for age here: the lowest id counts as the oldest. As ids are unique, the order
    /// is fixed and pages do not shuffle rows with equal times.
    /// </summary>
    private const string QueueOldest = PayoutRow.Select + QueueFilter + "ORDER BY p.id LIMIT @limit OFFSET @offset";
    private const string QueueNewest = PayoutRow.Select + QueueFilter + "ORDER BY p.id DESC LIMIT @limit OFFSET @offset";

    /// <summary>
    /// Account 0 switches the player filter off. The id breaks ties between payouts decided in the
    /// same second, which keeps paging stable.
    /// </summary>
    private const string Decided =
        PayoutRow.Select + "WHERE p.status = @status AND (@account = 0 OR p.account_id = @account) "
        + "ORDER BY p.decided_at DESC, p.id DESC LIMIT @limit OFFSET @offset";

    private const string ById = PayoutRow.Select + "WHERE p.id = @id";

    private const string ByAccount = PayoutRow.Select + "WHERE p.account_id = @account ORDER BY p.id DESC LIMIT @limit";

    /// <summary>
    /// The range is half-open, so adjoining ranges never count a payout twice.
    /// </summary>
    private const string PaidBetween =
        PayoutRow.Select + "WHERE p.status = 'paid' AND p.decided_at >= @from AND p.decided_at < @to ORDER BY p.decided_at, p.id";

    /// <summary>
    /// The status test in the WHERE clause is what makes a decision final: a payout already decided
    /// matches no row, and RETURNING then yields nothing.
    /// </summary>
    private const string Pay =
        "UPDATE payouts SET status = 'paid', decided_at = @now, decided_by = @operator, reference = @reference "
        + "WHERE id = @id AND status = 'pending' RETURNING account_id";

    /// <summary>
    /// Returns the account and amount of the very row it claimed, so the refund needs no separate
    /// read.
    /// </summary>
    private const string Refuse =
        "UPDATE payouts SET status = 'refused', decided_at = @now, decided_by = @operator, refusal_reason = @reason "
        + "WHERE id = @id AND status = 'pending' RETURNING account_id, amount";

    /// <summary>
    /// Moves both figures by the same amount: with a balance of 40, 500 withdrawn and a refusal of
    /// 100, they become 140 and 400.
    /// </summary>
    private const string GiveBack =
        "UPDATE accounts SET balance = balance + @amount, total_withdraw = total_withdraw - @amount WHERE id = @account";

    /// <summary>
    /// Must carry the same amount as GiveBack. The player page counts balances back from the
    /// ledger's deltas, and they would be off without this row.
    /// </summary>
    private const string RefundRow =
        "INSERT INTO ledger (account_id, delta, reason, payout_id, created_at) VALUES (@account, @amount, 'refund', @id, @now)";

    /// <summary>
    /// The queue statements fix the status themselves, so the status passed here is not bound.
    /// </summary>
    public ValueTask<List<PayoutRow>> QueueAsync(bool newestFirst, long account, int page, CancellationToken ct) =>
        ListAsync(newestFirst ? QueueNewest : QueueOldest, PayoutRow.Pending, account, page, ct);

    public ValueTask<List<PayoutRow>> DecidedAsync(string status, long account, int page, CancellationToken ct) =>
        ListAsync(Decided, status, account, page, ct);

    public ValueTask<PayoutRow?> FindAsync(long id, CancellationToken ct) =>
        database.ReadAsync(id, static async (s, id, ct) =>
        {
            await using var r = await s.Command(ById).Bind("@id", id).ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? PayoutRow.Read(r) : null;
        }, ct);

    public ValueTask<List<PayoutRow>> OfPlayerAsync(long account, int limit, CancellationToken ct) =>
        database.ReadAsync((account, limit: (long)limit), static async (s, a, ct) =>
        {
            await using var r = await s.Command(ByAccount).Bind("@account", a.account).Bind("@limit", a.limit).ExecuteReaderAsync(ct);
            return await ReadAllAsync(r, ct);
        }, ct);

    /// <summary>The payouts marked paid from <paramref name="from"/> (inclusive) to <paramref name="to"/> (exclusive), oldest first.</summary>
    public ValueTask<List<PayoutRow>> PaidBetweenAsync(long from, long to, CancellationToken ct) =>
        database.ReadAsync((from, to), static async (s, a, ct) =>
        {
            await using var r = await s.Command(PaidBetween).Bind("@from", a.from).Bind("@to", a.to).ExecuteReaderAsync(ct);
            return await ReadAllAsync(r, ct);
        }, ct);

    public async ValueTask<PayoutDecision> PayAsync(long id, string reference, ActingOperator by, long now, CancellationToken ct)
    {
        // The static lambda can capture nothing; all it needs comes in through the tuple.
        var done = await database.WriteAsync((id, reference, by, now), static async (s, a, ct) =>
        {
            var account = await s.Command(Pay)
                .Bind("@id", a.id)
                .Bind("@now", a.now)
                .Bind("@operator", a.by.Id)
                .Bind("@reference", a.reference)
                .ScalarInt64Async(ct);
            // Null means the id is unknown or the payout is no longer pending. Nothing was
            // changed, so no audit entry is written either.
            if (account is null)
            {
                return false;
            }
            // Uses the same session as the update, so that the decision and its audit entry belong
            // to one write.
            await AuditTrail.WriteAsync(s, a.by.Audit(AuditActions.PayoutPaid, account, $"payout {a.id}", "reference: " + a.reference), a.now, ct);
            return true;
        }, ct);
        return await OutcomeAsync(id, done, ct);
    }

    public async ValueTask<PayoutDecision> RefuseAsync(long id, string reason, ActingOperator by, long now, CancellationToken ct)
    {
        var done = await database.WriteAsync((id, reason, by, now), static async (s, a, ct) =>
        {
            await using var r = await s.Command(Refuse)
                .Bind("@id", a.id)
                .Bind("@now", a.now)
                .Bind("@operator", a.by.Id)
                .Bind("@reason", a.reason)
                .ExecuteReaderAsync(ct);
            // No row means there is nothing to refuse; leaving here keeps a second refusal from
            // refunding twice.
            if (!await r.ReadAsync(ct))
            {
                return false;
            }
            var (account, amount) = (r.GetInt64(0), r.GetInt64(1));
            // Closes the reader before further commands run on the same session, as an open reader
            // can block them. The values are copied out above, and the second dispose at the end
            // of the scope does nothing.
            await r.DisposeAsync();
            await s.Command(GiveBack).Bind("@account", account).Bind("@amount", amount).ExecuteNonQueryAsync(ct);
            await s.Command(RefundRow).Bind("@account", account).Bind("@amount", amount).Bind("@id", a.id).Bind("@now", a.now).ExecuteNonQueryAsync(ct);
            // Comes last, once the balance and the ledger row are written; the entry states the
            // amount given back along with the reason.
            await AuditTrail.WriteAsync(
                s, a.by.Audit(AuditActions.PayoutRefused, account, $"payout {a.id}", $"{amount} back to the balance; reason: {a.reason}"), a.now, ct);
            return true;
        }, ct);
        return await OutcomeAsync(id, done, ct);
    }

    /// <summary>
    /// Reads the payout after the write has finished, so the caller sees the state that stands,
    /// whoever decided it. If done is false but a payout is found, it had been decided before.
    /// </summary>
    private async ValueTask<PayoutDecision> OutcomeAsync(long id, bool done, CancellationToken ct)
    {
        var payout = await FindAsync(id, ct);
        return payout is null ? PayoutDecision.Missing : new PayoutDecision(done, payout);
    }

    /// <summary>
    /// Page numbers start at 0: page 2 skips 50 rows and asks for 26. The cast to long comes before
    /// the multiplication, as an int would overflow from page 85,899,346 on. The page must not be
    /// negative; the payouts page clamps it.
    /// </summary>
    private ValueTask<List<PayoutRow>> ListAsync(string sql, string status, long account, int page, CancellationToken ct) =>
        database.ReadAsync((sql, status, account, offset: (long)page * PageSize), static async (s, a, ct) =>
        {
            var command = s.Command(a.sql).Bind("@account", a.account).Bind("@limit", (long)PageSize + 1).Bind("@offset", a.offset);
            if (a.sql == Decided)
            {
                command.Bind("@status", a.status);
            }
            await using var r = await command.ExecuteReaderAsync(ct);
            return await ReadAllAsync(r, ct);
        }, ct);

    /// <summary>
    /// Reads to the end and gives an empty list, not null, when there are no rows. The caller keeps
    /// ownership of the reader and disposes it.
    /// </summary>
    private static async ValueTask<List<PayoutRow>> ReadAllAsync(System.Data.Common.DbDataReader r, CancellationToken ct)
    {
        var rows = new List<PayoutRow>();
        while (await r.ReadAsync(ct))
        {
            rows.Add(PayoutRow.Read(r));
        }
        return rows;
    }
}

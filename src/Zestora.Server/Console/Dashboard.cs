/*
 * Reads the dashboard's numbers with two queries, each a row of independent scalar subqueries that
 * is mapped by position onto a figures record. The caller supplies the start of the period in Unix
 * seconds, and only some of the counts are limited by it.
 */
using System.Globalization;
using Zestora.Server.Data;

namespace Zestora.Server.Console;

/// <summary>What the dashboard reads from the database: the day's counts, and the runs judged lately.</summary>
internal sealed class Dashboard(Database database)
{
    private const string Figures = """
        SELECT (SELECT COUNT(*) FROM accounts),
               (SELECT COUNT(DISTINCT account_id) FROM games WHERE started_at >= @since),
               (SELECT COUNT(*) FROM games WHERE started_at >= @since),
               (SELECT COUNT(*) FROM games WHERE collected_at >= @since),
               (SELECT COALESCE(SUM(amount), 0) FROM games WHERE collected_at >= @since),
               (SELECT COUNT(*) FROM payouts WHERE status = 'pending'),
               (SELECT COALESCE(SUM(amount), 0) FROM payouts WHERE status = 'pending'),
               (SELECT COALESCE(SUM(converted_amount), 0) FROM payouts WHERE status = 'pending'),
               (SELECT COUNT(*) FROM accounts WHERE banned_at IS NOT NULL)
        """;

    /// <summary>
    /// Verdicts are limited by collection time, but unfinished verify jobs count whatever their
    /// age.
    /// </summary>
    private const string Verdicts = """
        SELECT (SELECT COUNT(*) FROM games WHERE collected_at >= @since AND verification = 'verified'),
               (SELECT COUNT(*) FROM games WHERE collected_at >= @since AND verification = 'refused'),
               (SELECT COUNT(*) FROM verify_jobs WHERE state <> 'done')
        """;

    public string DatabaseKind => database.Dialect.Name;

    public ValueTask<DashboardFigures> FiguresAsync(long since, CancellationToken ct) =>
        database.ReadAsync(since, static async (s, since, ct) =>
        {
            await using var r = await s.Command(Figures).Bind("@since", since).ExecuteReaderAsync(ct);
            // A SELECT of subqueries without a FROM yields exactly one row, so the result needs no
            // check.
            await r.ReadAsync(ct);
            // SUM and COUNT come back as different integer types on the two databases.
            long L(int i) => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
            return new DashboardFigures(L(0), L(1), L(2), L(3), L(4), L(5), L(6), L(7), L(8));
        }, ct);

    public ValueTask<VerificationFigures> VerificationAsync(long since, CancellationToken ct) =>
        database.ReadAsync(since, static async (s, since, ct) =>
        {
            await using var r = await s.Command(Verdicts).Bind("@since", since).ExecuteReaderAsync(ct);
            await r.ReadAsync(ct);
            long L(int i) => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
            return new VerificationFigures(L(0), L(1), L(2));
        }, ct);
}

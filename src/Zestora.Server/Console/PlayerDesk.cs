/*
 * Runs the console's queries about players and the two changes it makes to them, ban and unban.
 * Each public method passes its arguments as state to a static lambda, which the database runs
 * with a session: ReadAsync for lookups, WriteAsync for the bans. Player queries extend
 * PlayerSummary.Select with a clause and turn rows into records through PlayerSummary.Read. A ban
 * or unban is decided by the row count of a conditional update, and its audit entry is written in
 * the same transaction.
 */
using System.Data.Common;
using System.Globalization;
using Zestora.Server.Data;

namespace Zestora.Server.Console;

/// <summary>Players: found by id or payout name, read whole (ledger, games, payouts, scores), banned and unbanned.</summary>
internal sealed class PlayerDesk(Database database)
{
    public const int ListSize = 50;
    public const int MaxQueryLength = 64;

    /// <summary>
    /// Yields no row for an unknown id, which FindAsync turns into null and SearchAsync into no id
    /// match.
    /// </summary>
    private const string ById = PlayerSummary.Select + "WHERE a.id = @id";

    // A contains-match, the same on both databases: lower-cased on both sides, the wildcards in the text escaped.
    private const string ByPayoutName =
        PlayerSummary.Select
        + "WHERE a.id IN (SELECT p.account_id FROM payouts p WHERE LOWER(p.user_name) LIKE @pattern ESCAPE '!') ORDER BY a.id LIMIT @limit";

    /// <summary>
    /// Newest means highest id; created_at plays no part in the order.
    /// </summary>
    private const string Newest = PlayerSummary.Select + "ORDER BY a.id DESC LIMIT @limit";

    private const string BannedOnes = PlayerSummary.Select + "WHERE a.banned_at IS NOT NULL ORDER BY a.banned_at DESC LIMIT @limit";

    /// <summary>
    /// The column order is what RecentAsync reads by index; game_id and payout_id may be null.
    /// </summary>
    private const string Ledger =
        "SELECT id, delta, reason, game_id, payout_id, created_at FROM ledger WHERE account_id = @id ORDER BY id DESC LIMIT @limit";

    private const string Games = GameLine.Select + "WHERE g.account_id = @id ORDER BY g.id DESC LIMIT @limit";

    /// <summary>
    /// The join is there only for banned_at, which ScoresAsync reduces to a flag. No limit applies,
    /// unlike the other lists.
    /// </summary>
    private const string Scores =
        "SELECT s.leaderboard_id, s.account_id, s.score, s.updated_at, a.banned_at FROM scores s JOIN accounts a ON a.id = s.account_id "
        + "WHERE s.account_id = @id ORDER BY s.leaderboard_id";

    /// <summary>
    /// The banned_at IS NULL test makes a second ban match no row, so the first ban's time and
    /// reason stand.
    /// </summary>
    private const string Ban = "UPDATE accounts SET banned_at = @now, ban_reason = @reason WHERE id = @id AND banned_at IS NULL";

    private const string Unban = "UPDATE accounts SET banned_at = NULL, ban_reason = NULL WHERE id = @id AND banned_at IS NOT NULL";

    /// <summary>A number is an id (the player of that id, if any); any text is also looked for in the names payouts were asked for.</summary>
    public ValueTask<List<PlayerSummary>> SearchAsync(string query, CancellationToken ct) =>
        database.ReadAsync(query.Trim(), static async (s, q, ct) =>
        {
            var found = new List<PlayerSummary>();
            // NumberStyles.None accepts digits alone: "42" is tried as an id, while "-42", "4 2"
            // or a number too large for a long goes only to the name search.
            if (long.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                // This reader is closed before the name search starts, as both commands run on the
                // session's one connection.
                await using (var byId = await s.Command(ById).Bind("@id", id).ExecuteReaderAsync(ct))
                {
                    await AddAllAsync(byId, found, ct);
                }
            }
            // The escape character is doubled first; done later, it would also double the marks
            // just put before % and _. For example, "A_5%!" becomes "%a!_5!%!!%", which matches a
            // name containing a_5%! literally. An empty query becomes "%%" and matches any name.
            var pattern = "%" + q.ToLowerInvariant().Replace("!", "!!", StringComparison.Ordinal)
                .Replace("%", "!%", StringComparison.Ordinal).Replace("_", "!_", StringComparison.Ordinal) + "%";
            await using (var byName = await s.Command(ByPayoutName).Bind("@pattern", pattern).Bind("@limit", (long)ListSize).ExecuteReaderAsync(ct))
            {
                var named = new List<PlayerSummary>();
                await AddAllAsync(byName, named, ct);
                // Drops a player already found by id, so nobody is listed twice. The id match
                // stays first and is not counted in the limit, so a numeric query can return up to
                // 51 players.
                found.AddRange(named.Where(n => found.TrueForAll(f => f.Id != n.Id)));
            }
            return found;
        }, ct);

    public ValueTask<List<PlayerSummary>> NewestAsync(CancellationToken ct) => ListAsync(Newest, ct);

    public ValueTask<List<PlayerSummary>> BannedAsync(CancellationToken ct) => ListAsync(BannedOnes, ct);

    public ValueTask<PlayerSummary?> FindAsync(long id, CancellationToken ct) =>
        database.ReadAsync(id, static async (s, id, ct) =>
        {
            // The conditional read takes the single row or gives null when the id has none.
            await using var r = await s.Command(ById).Bind("@id", id).ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? PlayerSummary.Read(r) : null;
        }, ct);

    /// <summary>The newest ledger rows and games of a player.</summary>
    public ValueTask<(List<LedgerLine> Ledger, List<GameLine> Games)> RecentAsync(long id, int ledger, int games, CancellationToken ct) =>
        database.ReadAsync((id, ledger: (long)ledger, games: (long)games), static async (s, a, ct) =>
        {
            // Both lists are filled in one read operation, the ledger's reader closing before the
            // games are queried. A player without rows, or an unknown id, gives empty lists.
            var lines = new List<LedgerLine>();
            await using (var r = await s.Command(Ledger).Bind("@id", a.id).Bind("@limit", a.ledger).ExecuteReaderAsync(ct))
            {
                while (await r.ReadAsync(ct))
                {
                    lines.Add(new LedgerLine(r.GetInt64(0), r.GetInt64(1), r.GetString(2), NullableLong(r, 3), NullableLong(r, 4), r.GetInt64(5)));
                }
            }
            var played = new List<GameLine>();
            await using (var r = await s.Command(Games).Bind("@id", a.id).Bind("@limit", a.games).ExecuteReaderAsync(ct))
            {
                while (await r.ReadAsync(ct))
                {
                    played.Add(GameLine.Read(r));
                }
            }
            return (lines, played);
        }, ct);

    public ValueTask<List<ScoreLine>> ScoresAsync(long id, CancellationToken ct) =>
        database.ReadAsync(id, static async (s, id, ct) =>
        {
            var scores = new List<ScoreLine>();
            await using var r = await s.Command(Scores).Bind("@id", id).ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                // Column 4 is the account's banned_at: any value there marks the score as a banned
                // player's.
                scores.Add(new ScoreLine(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), !r.IsDBNull(4)));
            }
            return scores;
        }, ct);

    /// <summary>Bans a player; false when there is no such player or the ban already stands.</summary>
    public ValueTask<bool> BanAsync(long id, string reason, ActingOperator by, long now, CancellationToken ct) =>
        database.WriteAsync((id, reason, by, now), static async (s, a, ct) =>
        {
            // The update is both check and change, so no separate read can go out of date before
            // it. Zero rows means an unknown player or a standing ban, and returning here leaves
            // no audit entry.
            if (await s.Command(Ban).Bind("@id", a.id).Bind("@now", a.now).Bind("@reason", a.reason).ExecuteNonQueryAsync(ct) == 0)
            {
                return false;
            }
            // Shares the update's transaction: if this write throws, the ban is not committed
            // either.
            await AuditTrail.WriteAsync(s, a.by.Audit(AuditActions.PlayerBanned, a.id, $"player {a.id}", a.reason), a.now, ct);
            return true;
        }, ct);

    /// <summary>Lifts a ban; false when there is no such player or no ban.</summary>
    public ValueTask<bool> UnbanAsync(long id, string reason, ActingOperator by, long now, CancellationToken ct) =>
        database.WriteAsync((id, reason, by, now), static async (s, a, ct) =>
        {
            if (await s.Command(Unban).Bind("@id", a.id).ExecuteNonQueryAsync(ct) == 0)
            {
                return false;
            }
            // The reason for lifting goes only into the audit entry, since the update has just
            // cleared ban_reason.
            await AuditTrail.WriteAsync(s, a.by.Audit(AuditActions.PlayerUnbanned, a.id, $"player {a.id}", a.reason), a.now, ct);
            return true;
        }, ct);

    private ValueTask<List<PlayerSummary>> ListAsync(string sql, CancellationToken ct) =>
        database.ReadAsync(sql, static async (s, sql, ct) =>
        {
            var found = new List<PlayerSummary>();
            await using var r = await s.Command(sql).Bind("@limit", (long)ListSize).ExecuteReaderAsync(ct);
            await AddAllAsync(r, found, ct);
            return found;
        }, ct);

    /// <summary>
    /// Appends without clearing the list and leaves the reader for the caller to dispose.
    /// </summary>
    private static async ValueTask AddAllAsync(DbDataReader r, List<PlayerSummary> into, CancellationToken ct)
    {
        while (await r.ReadAsync(ct))
        {
            into.Add(PlayerSummary.Read(r));
        }
    }

    /// <summary>
    /// GetInt64 cannot return a database null, so it is tested first.
    /// </summary>
    private static long? NullableLong(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
}

using System.Globalization;
using Zestora.Server.Data;

namespace Zestora.Server.Console;

/// <summary>The leaderboards: their top entries, and an entry removed (its score kept in the audit line, its bucket counts lowered with it).</summary>
internal sealed class BoardDesk(Database database)
{
    public const int TopSize = 50;
    public const int MaxBoards = 200;

    private const string Boards =
        "SELECT leaderboard_id, COUNT(*), MAX(score) FROM scores GROUP BY leaderboard_id ORDER BY leaderboard_id LIMIT @limit";

    private const string Top =
        "SELECT s.leaderboard_id, s.account_id, s.score, s.updated_at, a.banned_at FROM scores s JOIN accounts a ON a.id = s.account_id "
        + "WHERE s.leaderboard_id = @board ORDER BY s.score DESC, s.updated_at, s.account_id LIMIT @limit";

    private const string Remove = "DELETE FROM scores WHERE leaderboard_id = @board AND account_id = @account RETURNING score";

    public ValueTask<List<BoardSummary>> BoardsAsync(CancellationToken ct) =>
        database.ReadAsync(0, static async (s, _, ct) =>
        {
            var boards = new List<BoardSummary>();
            await using var r = await s.Command(Boards).Bind("@limit", (long)MaxBoards).ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                boards.Add(new BoardSummary(r.GetString(0), Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture), r.GetInt64(2)));
            }
            return boards;
        }, ct);

    public ValueTask<List<ScoreLine>> TopAsync(string board, CancellationToken ct) =>
        database.ReadAsync(board, static async (s, board, ct) =>
        {
            var entries = new List<ScoreLine>();
            await using var r = await s.Command(Top).Bind("@board", board).Bind("@limit", (long)TopSize).ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                entries.Add(new ScoreLine(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), !r.IsDBNull(4)));
            }
            return entries;
        }, ct);

    /// <summary>Removes a player's entry from a board: the removed score, or null when there was none.</summary>
    public ValueTask<long?> RemoveAsync(string board, long account, string reason, ActingOperator by, long now, CancellationToken ct) =>
        database.WriteAsync((board, account, reason, by, now), static async (s, a, ct) =>
        {
            var score = await s.Command(Remove).Bind("@board", a.board).Bind("@account", a.account).ScalarInt64Async(ct);
            if (score is null)
            {
                return null;
            }
            // The board's bucket counts lose the score too, or everyone below it would keep a rank too low.
            await ScoreBuckets.ApplyAsync(s, a.board, ScoreBuckets.Removal(score.Value), ct);
            await AuditTrail.WriteAsync(
                s, a.by.Audit(AuditActions.ScoreRemoved, a.account, $"board {a.board}", $"score {score}; reason: {a.reason}"), a.now, ct);
            return score;
        }, ct);
}

using System.Data.Common;
using Zestora.Server.Accounts;
using Zestora.Protocol;

namespace Zestora.Server.Data;

/// <summary>
/// The server's operations on the database. Each change is one transaction whose first
/// statement is the conditional update that decides it; a refused change writes nothing.
/// Every balance change writes its ledger row in the same transaction.
/// </summary>
internal sealed class GameStore(Database database, GameServerOptions options)
{
    private const int MaxCollectAttempts = 100; // each lost race means another collect closed a game: this is never the limit in practice

    public EnergyClock Energy { get; } = new(options.EnergyMax, options.EnergyInterval, options.EnergyIntervalAmount);

    public ValueTask<AccountRow> RegisterAsync(byte[] digest, long now, CancellationToken ct) =>
        database.WriteAsync((digest, now, energy: (long)options.EnergyMax), static async (s, a, ct) =>
        {
            var command = s.Command(Sql.InsertAccount).Bind("@digest", a.digest).Bind("@energy", a.energy).Bind("@now", a.now);
            return await ReadAccountAsync(command, ct) ?? throw new InvalidOperationException("The new account was not returned.");
        }, ct);

    public ValueTask<AccountRow?> FindAsync(byte[] digest, CancellationToken ct) =>
        database.ReadAsync(digest, static (s, d, ct) => ReadAccountAsync(s.Command(Sql.FindAccount).Bind("@digest", d), ct), ct);

    public ValueTask<AccountStanding?> FindStandingAsync(byte[] digest, CancellationToken ct) =>
        database.ReadAsync(digest, static async (s, d, ct) =>
        {
            await using var reader = await s.Command(Sql.FindAccountStanding).Bind("@digest", d).ExecuteReaderAsync(ct);
            return await reader.ReadAsync(ct) ? new AccountStanding(reader.GetInt64(0), !reader.IsDBNull(1)) : (AccountStanding?)null;
        }, ct);

    /// <summary>Starts a game: null when the energy does not cover its cost.</summary>
    public ValueTask<AccountRow?> PlayAsync(long id, long now, CancellationToken ct) =>
        database.WriteAsync((id, now, options, Energy), static async (s, a, ct) =>
        {
            var play = s.Command(Sql.Play)
                .Bind("@id", a.id)
                .Bind("@now", a.now)
                .Bind("@max", a.Energy.Max)
                .Bind("@interval", a.Energy.Interval)
                .Bind("@amount", a.Energy.Amount)
                .Bind("@cost", (long)a.options.EnergyGameCost);
            var account = await ReadAccountAsync(play, ct);
            if (account is not null)
            {
                await s.Command(Sql.InsertGame).Bind("@id", a.id).Bind("@now", a.now).ExecuteNonQueryAsync(ct);
            }
            return account;
        }, ct);

    /// <summary>Closes the account's latest open game with its score: null when there is none.</summary>
    public ValueTask<AccountRow?> CollectAsync(long id, long amount, long now, CancellationToken ct) =>
        database.WriteAsync((id, amount, now), static async (s, a, ct) =>
        {
            // On PostgreSQL a concurrent collect can close the game this statement picked; the
            // next statement sees the commit and picks the next open game, if there is one.
            long? game = null;
            for (var attempt = 0; attempt < MaxCollectAttempts && game is null; attempt++)
            {
                game = await s.Command(Sql.CloseGame).Bind("@id", a.id).Bind("@amount", a.amount).Bind("@now", a.now).ScalarInt64Async(ct);
                if (game is null && await s.Command(Sql.HasOpenGame).Bind("@id", a.id).ScalarInt64Async(ct) is null)
                {
                    break;
                }
            }
            if (game is null)
            {
                return null;
            }
            var account = await ReadAccountAsync(s.Command(Sql.Credit).Bind("@id", a.id).Bind("@amount", a.amount), ct);
            await s.Command(Sql.LedgerForGame).Bind("@id", a.id).Bind("@delta", a.amount).Bind("@ref", game.Value).Bind("@now", a.now)
                .ExecuteNonQueryAsync(ct);
            return account;
        }, ct);

    /// <summary>Lowers the balance and files a pending payout: null when the balance is too low.</summary>
    public ValueTask<AccountRow?> CashoutAsync(long id, long amount, string userName, long now, CancellationToken ct) =>
        database.WriteAsync((id, amount, userName, now, ratio: (long)options.CashoutConvertRatio), static async (s, a, ct) =>
        {
            var account = await ReadAccountAsync(s.Command(Sql.Debit).Bind("@id", a.id).Bind("@amount", a.amount), ct);
            if (account is null)
            {
                return null;
            }
            var payout = await s.Command(Sql.InsertPayout)
                .Bind("@id", a.id)
                .Bind("@name", a.userName)
                .Bind("@amount", a.amount)
                .Bind("@ratio", a.ratio)
                .Bind("@converted", a.amount / a.ratio)
                .Bind("@now", a.now)
                .ScalarInt64Async(ct);
            await s.Command(Sql.LedgerForPayout).Bind("@id", a.id).Bind("@delta", -a.amount).Bind("@ref", payout!.Value).Bind("@now", a.now)
                .ExecuteNonQueryAsync(ct);
            return account;
        }, ct);

    /// <summary>Keeps the better of the stored and the reported score; answers the kept one with its rank.</summary>
    public ValueTask<LeaderboardEntry> ReportScoreAsync(long id, string board, long score, long now, CancellationToken ct) =>
        database.WriteAsync((id, board, score, now), static async (s, a, ct) =>
        {
            await s.Command(Sql.ReportScore).Bind("@board", a.board).Bind("@id", a.id).Bind("@score", a.score).Bind("@now", a.now)
                .ExecuteNonQueryAsync(ct);
            await using var reader = await s.Command(Sql.ScoreWithRank).Bind("@board", a.board).Bind("@id", a.id).ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
            {
                throw new InvalidOperationException("The reported score was not stored.");
            }
            return new LeaderboardEntry
            {
                score = reader.GetInt64(0),
                rank = reader.GetInt64(1),
                userName = reader.GetString(2),
                playerId = checked((int)a.id),
            };
        }, ct);

    public ValueTask<List<LeaderboardEntry>> TopAsync(string board, int limit, CancellationToken ct) =>
        database.ReadAsync((board, limit: (long)limit), static async (s, a, ct) =>
        {
            var entries = new List<LeaderboardEntry>();
            await using var reader = await s.Command(Sql.Top).Bind("@board", a.board).Bind("@limit", a.limit).ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var score = reader.GetInt64(2);
                var rank = entries.Count > 0 && entries[^1].score == score ? entries[^1].rank : entries.Count + 1;
                entries.Add(new LeaderboardEntry
                {
                    rank = rank,
                    playerId = checked((int)reader.GetInt64(0)),
                    userName = reader.GetString(1),
                    score = score,
                });
            }
            return entries;
        }, ct);

    public ValueTask<long> CountOpenGamesAsync(CancellationToken ct) =>
        database.ReadAsync(0, static async (s, _, ct) => await s.Command(Sql.CountOpenGames).ScalarInt64Async(ct) ?? 0, ct);

    private static async ValueTask<AccountRow?> ReadAccountAsync(DbCommand command, CancellationToken ct)
    {
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? AccountRow.Read(reader) : null;
    }
}

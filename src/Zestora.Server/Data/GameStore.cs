using System.Data;
using System.Data.Common;
using Zestora.Server.Accounts;
using Zestora.Protocol;

namespace Zestora.Server.Data;

/// <summary>
/// The server's operations on the database. Each change is decided by a conditional update; a
/// refused change writes nothing, and every balance change writes its ledger row with it. On
/// SQLite a change is a few statements in the in-process writer (round trips cost nothing
/// there); on PostgreSQL it is one statement (<see cref="PostgresSql"/>), committed together
/// with the changes that run beside it (<see cref="GroupCommit"/>).
/// </summary>
internal sealed class GameStore(Database database, GameServerOptions options)
{
    // The standing, the account's columns, the statement's time, then the game.
    private const int PlayGameColumn = 12;

    private readonly PostgresDatabase? postgres = database as PostgresDatabase;
    private readonly string scoreForUpdate = Sql.StoredScore + database.Dialect.ForUpdate;

    public EnergyClock Energy { get; } = new(options.EnergyMax, options.EnergyInterval, options.EnergyIntervalAmount);

    public ValueTask<AccountRow> RegisterAsync(byte[] digest, CancellationToken ct)
    {
        if (postgres is not null)
        {
            return postgres.ChangeAsync(digest, PostgresSql.Register, (digest, now: StatementNow(), energy: (long)options.EnergyMax),
                static (c, a) => c.Bind("@digest", a.digest).Bind("@energy", a.energy).BindTime(a.now),
                static (r, row) => row ? AccountRow.ReadTimed(r) : throw new InvalidOperationException("The new account was not returned."), ct);
        }
        return database.WriteAsync((digest, now: ClockNow(), energy: (long)options.EnergyMax), static async (s, a, ct) =>
        {
            var command = s.Command(Sql.InsertAccount).Bind("@digest", a.digest).Bind("@energy", a.energy).Bind("@now", a.now);
            return await ReadAccountAsync(command, a.now, ct) ?? throw new InvalidOperationException("The new account was not returned.");
        }, ct);
    }

    public ValueTask<AccountRow?> FindAsync(byte[] digest, CancellationToken ct) => postgres is not null
        ? database.ReadAsync((digest, now: StatementNow()), static (s, a, ct) =>
            ReadAccountAsync(s.Command(PostgresSql.FindAccount).Bind("@digest", a.digest).BindTime(a.now), null, ct), ct)
        : database.ReadAsync((digest, now: ClockNow()), static (s, a, ct) =>
            ReadAccountAsync(s.Command(Sql.FindAccount).Bind("@digest", a.digest), a.now, ct), ct);

    public ValueTask<AccountStanding?> FindStandingAsync(byte[] digest, CancellationToken ct) =>
        database.ReadAsync(digest, static async (s, d, ct) =>
        {
            await using var reader = await s.Command(Sql.FindAccountStanding).Bind("@digest", d).ExecuteReaderAsync(ct);
            return await reader.ReadAsync(ct) ? new AccountStanding(reader.GetInt64(0), !reader.IsDBNull(1)) : (AccountStanding?)null;
        }, ct);

    /// <summary>Starts a game with the seed its runs will start from, where the energy covers its cost.</summary>
    public ValueTask<Change> PlayAsync(byte[] digest, int seed, CancellationToken ct)
    {
        if (postgres is not null)
        {
            return ChangeAsync(postgres, PostgresSql.Play, digest, (options, Energy, seed: (long)seed),
                static (c, a) => BindEnergy(c, a.options, a.Energy).Bind("@seed", a.seed), ct);
        }
        return ChangeAsync(digest, (options, Energy, seed: (long)seed), static async (s, id, now, a, ct) =>
        {
            var account = await ReadAccountAsync(BindEnergy(s.Command(Sql.Play).Bind("@id", id).Bind("@now", now), a.options, a.Energy), now, ct);
            if (account is null)
            {
                return Change.Refused;
            }
            var game = await s.Command(Sql.InsertGame).Bind("@id", id).Bind("@now", now).Bind("@seed", a.seed).ScalarInt64Async(ct)
                ?? throw new InvalidOperationException("The new game was not returned.");
            return Change.Of(account, game);
        }, ct);
    }

    /// <summary>
    /// Closes game <paramref name="gameId"/> of the account with its score, where it is open or was
    /// closed as stale within the late-collect window; with a game id of 0, the account's latest
    /// open game, where there is one.
    /// </summary>
    public ValueTask<Change> CollectAsync(byte[] digest, long gameId, long amount, CancellationToken ct)
    {
        var collect = (gameId, amount, late: options.LateCollectSeconds);
        if (postgres is not null)
        {
            return ChangeAsync(postgres, PostgresSql.Collect, digest, collect,
                static (c, a) => c.Bind("@amount", a.amount).Bind("@game", a.gameId).Bind("@late", a.late), ct);
        }
        return ChangeAsync(digest, collect, static async (s, id, now, a, ct) =>
        {
            // The writer runs one change at a time, so the game this picks is still open when it is closed.
            var game = await s.Command(Sql.CloseGame).Bind("@id", id).Bind("@game", a.gameId).Bind("@amount", a.amount).Bind("@now", now)
                .Bind("@late", a.late).ScalarInt64Async(ct);
            if (game is null)
            {
                return Change.Refused;
            }
            var account = await ReadAccountAsync(s.Command(Sql.Credit).Bind("@id", id).Bind("@amount", a.amount), now, ct);
            await s.Command(Sql.LedgerForGame).Bind("@id", id).Bind("@delta", a.amount).Bind("@ref", game.Value).Bind("@now", now)
                .ExecuteNonQueryAsync(ct);
            return Change.Of(account);
        }, ct);
    }

    /// <summary>Lowers the balance and files a pending payout, where the balance covers it.</summary>
    public ValueTask<Change> CashoutAsync(byte[] digest, long amount, string userName, CancellationToken ct)
    {
        var payout = (amount, userName, ratio: (long)options.CashoutConvertRatio);
        if (postgres is not null)
        {
            return ChangeAsync(postgres, PostgresSql.Cashout, digest, payout, static (c, p) => c
                .Bind("@amount", p.amount)
                .Bind("@delta", -p.amount)
                .Bind("@name", p.userName)
                .Bind("@ratio", p.ratio)
                .Bind("@converted", p.amount / p.ratio), ct);
        }
        return ChangeAsync(digest, payout, static async (s, id, now, p, ct) =>
        {
            var account = await ReadAccountAsync(s.Command(Sql.Debit).Bind("@id", id).Bind("@amount", p.amount), now, ct);
            if (account is null)
            {
                return Change.Refused;
            }
            var payoutId = await s.Command(Sql.InsertPayout)
                .Bind("@id", id)
                .Bind("@name", p.userName)
                .Bind("@amount", p.amount)
                .Bind("@ratio", p.ratio)
                .Bind("@converted", p.amount / p.ratio)
                .Bind("@now", now)
                .ScalarInt64Async(ct);
            await s.Command(Sql.LedgerForPayout).Bind("@id", id).Bind("@delta", -p.amount).Bind("@ref", payoutId!.Value).Bind("@now", now)
                .ExecuteNonQueryAsync(ct);
            return Change.Of(account);
        }, ct);
    }

    /// <summary>
    /// Keeps the better of the stored and the reported score and counts it in its buckets; then,
    /// out of the writer, answers the kept score with its rank. Null when the account is banned.
    /// </summary>
    public async ValueTask<LeaderboardEntry?> ReportScoreAsync(long id, string board, long score, CancellationToken ct)
    {
        var written = await database.WriteAsync((id, board, score, now: ClockNow(), scoreForUpdate), static async (s, a, ct) =>
        {
            if (await BannedAsync(s, a.id, ct))
            {
                return (long?)null;
            }
            long? old = null;
            var inserted = await s.Command(Sql.InsertScore).Bind("@board", a.board).Bind("@id", a.id).Bind("@score", a.score).Bind("@now", a.now)
                .ScalarInt64Async(ct);
            if (inserted is null)
            {
                old = await s.Command(a.scoreForUpdate).Bind("@board", a.board).Bind("@id", a.id).ScalarInt64Async(ct);
                if (a.score <= old)
                {
                    return old.Value;
                }
                await s.Command(Sql.RaiseScore).Bind("@board", a.board).Bind("@id", a.id).Bind("@score", a.score).Bind("@now", a.now)
                    .ExecuteNonQueryAsync(ct);
            }
            await ScoreBuckets.ApplyAsync(s, a.board, ScoreBuckets.Changes(old, a.score), ct);
            return a.score;
        }, ct);
        if (written is not { } kept)
        {
            return null;
        }

        return await database.ReadAsync((id, board, kept), static async (s, a, ct) =>
        {
            await using var reader = await s.Command(Sql.RankOf).Bind("@board", a.board).Bind("@id", a.id).BindAbove(a.kept).ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
            {
                throw new InvalidOperationException("The reporting account is gone.");
            }
            return new LeaderboardEntry
            {
                score = a.kept,
                rank = reader.GetInt64(1),
                userName = reader.GetString(0),
                playerId = checked((int)a.id),
            };
        }, ct);
    }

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

    /// <summary>Closes, for nothing and without a ledger row, up to <paramref name="batch"/> games started more than <paramref name="age"/> seconds ago and never collected.</summary>
    public ValueTask<int> ExpireGamesAsync(long age, int batch, CancellationToken ct) => postgres is not null
        ? database.StatementAsync((age, batch: (long)batch, now: StatementNow()), static (s, a, ct) =>
            new ValueTask<int>(s.Command(PostgresSql.ExpireGames).Bind("@age", a.age).Bind("@batch", a.batch).BindTime(a.now).ExecuteNonQueryAsync(ct)), ct)
        : database.WriteAsync((age, batch: (long)batch, now: ClockNow()), static (s, a, ct) =>
            new ValueTask<int>(s.Command(Sql.ExpireGames).Bind("@age", a.age).Bind("@batch", a.batch).Bind("@now", a.now).ExecuteNonQueryAsync(ct)), ct);

    public ValueTask<long> CountOpenGamesAsync(CancellationToken ct) =>
        database.ReadAsync(0, static async (s, _, ct) => await s.Command(Sql.CountOpenGames).ScalarInt64Async(ct) ?? 0, ct);

    /// <summary>The server's own time, in Unix seconds: SQLite's, and anything a test moves by hand.</summary>
    private long ClockNow() => options.Clock.GetUtcNow().ToUnixTimeSeconds();

    // On PostgreSQL the database's clock decides, unless told otherwise.
    private long? StatementNow() => options.DatabaseClock ? null : ClockNow();

    private static DbCommand BindEnergy(DbCommand command, GameServerOptions options, EnergyClock energy) => command
        .Bind("@max", energy.Max)
        .Bind("@interval", energy.Interval)
        .Bind("@amount", energy.Amount)
        .Bind("@cost", (long)options.EnergyGameCost);

    private static DbBatchCommand BindEnergy(DbBatchCommand command, GameServerOptions options, EnergyClock energy) => command
        .Bind("@max", energy.Max)
        .Bind("@interval", energy.Interval)
        .Bind("@amount", energy.Amount)
        .Bind("@cost", (long)options.EnergyGameCost);

    /// <summary>Whether the account is banned now, asked inside the write it decides: a ban committed before the write refuses it.</summary>
    internal static async ValueTask<bool> BannedAsync(DbSession session, long id, CancellationToken ct) =>
        await session.Command(Sql.BannedAt).Bind("@id", id).ScalarInt64Async(ct) is not null;

    // SQLite: the account is found on a reader, so an unknown credential never reaches the writer;
    // the ban is asked again in the write, since one may commit while the change waits in the queue.
    private async ValueTask<Change> ChangeAsync<TState>(
        byte[] digest, TState state, Func<DbSession, long, long, TState, CancellationToken, ValueTask<Change>> write, CancellationToken ct)
    {
        switch (await FindStandingAsync(digest, ct))
        {
            case null:
                return Change.UnknownAccount;
            case { Banned: true }:
                return Change.Banned;
            case { Id: var id }:
                return await database.WriteAsync((id, now: ClockNow(), state, write), static async (s, a, ct) =>
                    await BannedAsync(s, a.id, ct) ? Change.Banned : await a.write(s, a.id, a.now, a.state, ct), ct);
        }
    }

    // PostgreSQL: one statement of PostgresSql, answering the account's standing and the account
    // after the change, committed with the changes beside it.
    private ValueTask<Change> ChangeAsync<TState>(
        PostgresDatabase postgres, string sql, byte[] digest, TState state, Func<DbBatchCommand, TState, DbBatchCommand> bind, CancellationToken ct) =>
        postgres.ChangeAsync(digest, sql, (digest, now: StatementNow(), state, bind),
            static (c, a) => a.bind(c.Bind("@digest", a.digest).BindTime(a.now), a.state), ReadChange, ct);

    private static Change ReadChange(DbDataReader reader, bool row)
    {
        if (!row)
        {
            return Change.UnknownAccount;
        }
        if (reader.GetBoolean(0))
        {
            return Change.Banned;
        }
        if (reader.IsDBNull(1))
        {
            return Change.Refused;
        }
        // A play's row ends with the game it opened.
        var game = reader.FieldCount > PlayGameColumn && !reader.IsDBNull(PlayGameColumn) ? reader.GetInt64(PlayGameColumn) : 0;
        return Change.Of(AccountRow.ReadTimed(reader, 1), game);
    }

    private static async ValueTask<AccountRow?> ReadAccountAsync(DbCommand command, long? now, CancellationToken ct)
    {
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }
        return now is { } time ? AccountRow.Read(reader, time) : AccountRow.ReadTimed(reader);
    }
}

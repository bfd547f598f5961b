namespace Zestora.Server.Data;

/// <summary>
/// PostgreSQL's changes, each one statement: the credential's lookup, the conditional update that
/// decides the change, and the rows that go with it run as one and commit together. None raises
/// for a refusal, so that one change cannot undo the others of its group commit.
/// Each answers one row per known account (none for an unknown credential): whether it is
/// banned, then the account after the change with the statement's time, all null when refused;
/// a play then the game it opened.
/// </summary>
internal static class PostgresSql
{
    // The instances' own clocks may disagree; the database's is the one they share. A test passes its own time as @now.
    private const string Clock =
        "clock AS (SELECT COALESCE(CAST(@now AS BIGINT), CAST(FLOOR(EXTRACT(EPOCH FROM statement_timestamp())) AS BIGINT)) AS now)";

    private const string Account = "account AS (SELECT id, banned_at FROM accounts WHERE auth_digest = @digest)";

    private const string Now = "(SELECT now FROM clock)";

    public static readonly string Register =
        $"WITH {Clock} INSERT INTO accounts (auth_digest, energy, last_energy_at, created_at) "
        + $"SELECT @digest, @energy, now, now FROM clock RETURNING {Sql.AccountColumns}, created_at";

    public static readonly string FindAccount =
        $"WITH {Clock} SELECT {Sql.AccountColumns}, clock.now FROM accounts, clock WHERE auth_digest = @digest";

    public static readonly string Play = $"""
        WITH {Clock}, {Account},
        played AS (
            UPDATE accounts SET {Sql.Spend(Now)}
            WHERE auth_digest = @digest AND banned_at IS NULL AND {Sql.CurrentEnergy(Now)} >= @cost
            RETURNING {Sql.AccountColumns}, {Now} AS now),
        game AS (INSERT INTO games (account_id, started_at, seed) SELECT id, now, @seed FROM played RETURNING id)
        SELECT account.banned_at IS NOT NULL, played.*, game.id FROM account LEFT JOIN played ON true LEFT JOIN game ON true
        """;

    // A collect that names its game waits for that row, so that when the sweep is closing it as
    // stale at the same moment the collect then finds it stale and still takes it (a second
    // collect of it finds it closed). With @game 0 (an older client), the latest open game, SKIP
    // LOCKED: one another collect is closing is passed over, so concurrent collects of several
    // open games each take their own. The account is a scalar, so that the open-games index is
    // walked for that account alone (joined, the planner walks every game newest first, past
    // every one already collected).
    public static readonly string Collect = $"""
        WITH {Clock}, {Account},
        closed AS (
            UPDATE games SET collected_at = {Now}, amount = @amount, verification = 'unverified', expired = 0
            WHERE id = COALESCE(NULLIF(CAST(@game AS BIGINT), 0), (
                SELECT id FROM games
                WHERE account_id = (SELECT id FROM account WHERE banned_at IS NULL) AND collected_at IS NULL
                ORDER BY id DESC LIMIT 1 FOR UPDATE SKIP LOCKED))
            AND account_id = (SELECT id FROM account WHERE banned_at IS NULL)
            AND {Sql.Collectable(Now)}
            RETURNING id, account_id, collected_at),
        credited AS (
            UPDATE accounts SET balance = balance + @amount FROM closed WHERE accounts.id = closed.account_id
            RETURNING {Qualified("accounts")}, closed.collected_at AS now),
        ledger AS (
            INSERT INTO ledger (account_id, delta, reason, game_id, created_at)
            SELECT account_id, @amount, 'collect', id, collected_at FROM closed)
        SELECT account.banned_at IS NOT NULL, credited.* FROM account LEFT JOIN credited ON true
        """;

    public static readonly string Cashout = $"""
        WITH {Clock}, {Account},
        debited AS (
            UPDATE accounts SET balance = balance - @amount, total_withdraw = total_withdraw + @amount
            WHERE auth_digest = @digest AND banned_at IS NULL AND balance >= @amount
            RETURNING {Sql.AccountColumns}, {Now} AS now),
        payout AS (
            INSERT INTO payouts (account_id, user_name, amount, convert_ratio, converted_amount, status, created_at)
            SELECT id, @name, @amount, @ratio, @converted, 'pending', now FROM debited
            RETURNING id, account_id, created_at),
        ledger AS (
            INSERT INTO ledger (account_id, delta, reason, payout_id, created_at)
            SELECT account_id, @delta, 'cashout', id, created_at FROM payout)
        SELECT account.banned_at IS NOT NULL, debited.* FROM account LEFT JOIN debited ON true
        """;

    // SKIP LOCKED: instances sweeping at once, and collects under way, never wait for each other.
    public static readonly string ExpireGames = $"""
        WITH {Clock}
        UPDATE games SET collected_at = {Now}, amount = 0, expired = 1
        WHERE id IN (
            SELECT id FROM games WHERE collected_at IS NULL AND started_at < {Now} - @age
            LIMIT @batch FOR UPDATE SKIP LOCKED)
        AND collected_at IS NULL
        """;

    private static string Qualified(string table) =>
        string.Join(", ", Sql.AccountColumns.Split(", ").Select(column => table + "." + column));
}

namespace Zestora.Server.Data;

/// <summary>The server's statements: SQLite's, PostgreSQL's reads, and the pieces <see cref="PostgresSql"/> builds on. Values are always parameters.</summary>
internal static class Sql
{
    public const string AccountColumns =
        "id, user_name, email, status, is_guest, balance, energy, last_energy_at, total_games, total_withdraw";

    public const string FindAccount = "SELECT " + AccountColumns + " FROM accounts WHERE auth_digest = @digest";

    public const string FindAccountStanding = "SELECT id, banned_at FROM accounts WHERE auth_digest = @digest";

    public const string InsertAccount =
        "INSERT INTO accounts (auth_digest, energy, last_energy_at, created_at) VALUES (@digest, @energy, @now, @now) RETURNING "
        + AccountColumns;

    // The refill of EnergyClock, in SQL: whole intervals since last_energy_at, capped at @max.
    private static string Ticks(string now) => $"(CASE WHEN {now} > last_energy_at THEN ({now} - last_energy_at) / @interval ELSE 0 END)";

    public static string CurrentEnergy(string now) =>
        $"(CASE WHEN energy >= @max THEN energy WHEN energy + {Ticks(now)} * @amount >= @max THEN @max ELSE energy + {Ticks(now)} * @amount END)";

    // A full account starts its refill clock now; otherwise the part-interval already run is kept.
    public static string RefillAnchor(string now) =>
        $"(CASE WHEN {CurrentEnergy(now)} >= @max THEN {now} ELSE last_energy_at + {Ticks(now)} * @interval END)";

    /// <summary>Spends the cost and counts the game, where the energy covers it.</summary>
    public static string Spend(string now) =>
        $"energy = {CurrentEnergy(now)} - @cost, last_energy_at = {RefillAnchor(now)}, total_games = total_games + 1";

    public static readonly string Play =
        $"UPDATE accounts SET {Spend("@now")} WHERE id = @id AND {CurrentEnergy("@now")} >= @cost RETURNING {AccountColumns}";

    public const string InsertGame = "INSERT INTO games (account_id, started_at, seed) VALUES (@id, @now, @seed) RETURNING id";

    /// <summary>
    /// A game a collect may still close: an open one, or one the sweep closed as stale, never
    /// collected, begun at most @late seconds ago. A collect closes it for good (expired 0).
    /// </summary>
    public static string Collectable(string now) => $"(collected_at IS NULL OR (expired = 1 AND started_at >= {now} - @late))";

    // A collect that names its game closes that one, open or stale; with @game 0 (an older client)
    // the latest open one. The second of two concurrent collects finds the row already closed and
    // changes nothing; a collect that comes again after a lost answer finds it closed, and closes no other.
    public static readonly string CloseGame =
        "UPDATE games SET collected_at = @now, amount = @amount, verification = 'unverified', expired = 0 WHERE id = "
        + "COALESCE(NULLIF(@game, 0), (SELECT id FROM games WHERE account_id = @id AND collected_at IS NULL ORDER BY id DESC LIMIT 1)) "
        + $"AND account_id = @id AND {Collectable("@now")} RETURNING id";

    /// <summary>Whether the account is banned, read in the write that it decides.</summary>
    public const string BannedAt = "SELECT banned_at FROM accounts WHERE id = @id";

    /// <summary>Closes, for nothing, up to @batch games started before @cutoff and never collected.</summary>
    public const string ExpireGames =
        "UPDATE games SET collected_at = @now, amount = 0, expired = 1 WHERE id IN "
        + "(SELECT id FROM games WHERE collected_at IS NULL AND started_at < @now - @age LIMIT @batch) AND collected_at IS NULL";

    public const string CountOpenGames = "SELECT COUNT(*) FROM games WHERE collected_at IS NULL";

    public const string Credit = "UPDATE accounts SET balance = balance + @amount WHERE id = @id RETURNING " + AccountColumns;

    public const string Debit =
        "UPDATE accounts SET balance = balance - @amount, total_withdraw = total_withdraw + @amount "
        + "WHERE id = @id AND balance >= @amount RETURNING " + AccountColumns;

    public const string InsertPayout =
        "INSERT INTO payouts (account_id, user_name, amount, convert_ratio, converted_amount, status, created_at) "
        + "VALUES (@id, @name, @amount, @ratio, @converted, 'pending', @now) RETURNING id";

    public const string LedgerForGame =
        "INSERT INTO ledger (account_id, delta, reason, game_id, created_at) VALUES (@id, @delta, 'collect', @ref, @now)";

    public const string LedgerForPayout =
        "INSERT INTO ledger (account_id, delta, reason, payout_id, created_at) VALUES (@id, @delta, 'cashout', @ref, @now)";

    public const string InsertScore =
        "INSERT INTO scores (leaderboard_id, account_id, score, updated_at) VALUES (@board, @id, @score, @now) "
        + "ON CONFLICT (leaderboard_id, account_id) DO NOTHING RETURNING score";

    public const string StoredScore = "SELECT score FROM scores WHERE leaderboard_id = @board AND account_id = @id";

    public const string RaiseScore =
        "UPDATE scores SET score = @score, updated_at = @now WHERE leaderboard_id = @board AND account_id = @id";

    public static readonly string RankOf = $"SELECT user_name, 1 + ({ScoreBuckets.CountAbove}) FROM accounts WHERE id = @id";

    public const string Top =
        "SELECT s.account_id, a.user_name, s.score FROM scores s JOIN accounts a ON a.id = s.account_id "
        + "WHERE s.leaderboard_id = @board ORDER BY s.score DESC, s.updated_at, s.account_id LIMIT @limit";

    public const string HealthProbe = "UPDATE server_health SET checked_at = @now WHERE id = 1";
}

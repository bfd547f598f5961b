namespace Zestora.Server.Console;

/// <summary>
/// One game of a player: started, and collected with its score unless still open; its level, and
/// how its run was judged where runs are verified (with the score it claimed and the one it replayed to).
/// </summary>
internal sealed record GameLine(
    long Id,
    long StartedAt,
    long? CollectedAt,
    long? Amount,
    bool Expired,
    long? Level,
    string? Verification,
    string? VerifyReason,
    long? Claimed,
    long? Replayed)
{
    public const string Select =
        "SELECT g.id, g.started_at, g.collected_at, g.amount, g.expired, g.level, g.verification, g.verify_reason, r.claimed_score, r.replayed_score "
        + "FROM games g LEFT JOIN game_runs r ON r.game_id = g.id ";

    /// <summary>What became of the game, in the words the pages use.</summary>
    public string State =>
        CollectedAt is null ? "open"
        : Expired ? "expired"
        : Verified ? "verified"
        : Refused ? "refused"
        : "collected";

    public bool Verified => Verification == "verified";

    public bool Refused => Verification == "refused";

    public static GameLine Read(System.Data.Common.DbDataReader r) => new(
        r.GetInt64(0),
        r.GetInt64(1),
        r.IsDBNull(2) ? null : r.GetInt64(2),
        r.IsDBNull(3) ? null : r.GetInt64(3),
        r.GetInt64(4) != 0,
        r.IsDBNull(5) ? null : r.GetInt64(5),
        r.IsDBNull(6) ? null : r.GetString(6),
        r.IsDBNull(7) ? null : r.GetString(7),
        r.IsDBNull(8) ? null : r.GetInt64(8),
        r.IsDBNull(9) ? null : r.GetInt64(9));
}

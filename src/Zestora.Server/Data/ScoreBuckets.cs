using System.Globalization;

namespace Zestora.Server.Data;

/// <summary>
/// A board's scores counted in nested buckets, so that a rank is a sum over at most 63 rows per
/// level rather than a count over the board. Level L holds, for every bucket of 64^L points,
/// how many scores fall in it. The scores above s are, level by level, those in the buckets
/// after s's own within the same parent bucket (at the top level: all buckets after s's); each
/// score above s is counted at exactly one level, the highest at which it leaves s's bucket.
/// A bucket that is the first of its parent is never summed, so it is not stored: most scores
/// then touch three rows, and no row is shared by every score of a board.
/// </summary>
internal static class ScoreBuckets
{
    public const int Levels = 6; // 64^6 = 2^36 > any score a collect cap can allow (at most 2^31 - 1)
    private const int Bits = 6;
    private const long Mask = (1 << Bits) - 1;

    /// <summary>The most rows one score's move changes: one out and one in per level.</summary>
    private const int MaxChanges = 2 * Levels;

    // Built once: a report runs on every game's end, and its statements and names never change.
    private static readonly string[] AboveNames = Names("@b", Levels);
    private static readonly string[] EndNames = Names("@e", Levels);
    private static readonly (string, string, string)[] RowNames =
        Enumerable.Range(0, MaxChanges).Select(i => (Name("@l", i), Name("@k", i), Name("@d", i))).ToArray();
    private static readonly string[] Upserts = Enumerable.Range(0, MaxChanges + 1).Select(UpsertOf).ToArray();

    public static long Bucket(long score, int level) => score >> (Bits * level);

    public static bool IsStored(long bucket, int level) => level < Levels - 1 ? (bucket & Mask) != 0 : bucket != 0;

    /// <summary>How many scores above <paramref name="score"/>: a sum of one index range per level.</summary>
    public static readonly string CountAbove = "SELECT " + string.Join(" + ", Enumerable.Range(0, Levels).Select(level =>
        "(SELECT COALESCE(SUM(n), 0) FROM score_counts WHERE leaderboard_id = @board AND level = " + level.ToString(CultureInfo.InvariantCulture)
        + " AND bucket > @b" + level.ToString(CultureInfo.InvariantCulture)
        + (level < Levels - 1 ? " AND bucket <= @e" + level.ToString(CultureInfo.InvariantCulture) : "") + ")"));

    /// <summary>Binds @b0.. and @e0.. of <see cref="CountAbove"/> for <paramref name="score"/>.</summary>
    public static System.Data.Common.DbCommand BindAbove(this System.Data.Common.DbCommand command, long score)
    {
        for (var level = 0; level < Levels; level++)
        {
            var bucket = Bucket(score, level);
            command.Bind(AboveNames[level], bucket);
            if (level < Levels - 1)
            {
                command.Bind(EndNames[level], bucket | Mask);
            }
        }
        return command;
    }

    /// <summary>The rows a score moving from <paramref name="old"/> (null: none) to <paramref name="score"/> changes, in one order for every writer.</summary>
    public static List<(int Level, long Bucket, long Delta)> Changes(long? old, long score)
    {
        var changes = new List<(int, long, long)>(2 * Levels);
        for (var level = 0; level < Levels; level++)
        {
            var to = Bucket(score, level);
            if (old is { } previous && Bucket(previous, level) is var from && from != to && IsStored(from, level))
            {
                changes.Add((level, from, -1));
            }
            if ((old is null || Bucket(old.Value, level) != to) && IsStored(to, level))
            {
                changes.Add((level, to, 1));
            }
        }
        changes.Sort((a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2.CompareTo(b.Item2));
        return changes;
    }

    /// <summary>The rows a score leaving its board changes: each stored bucket it was counted in loses one.</summary>
    public static List<(int Level, long Bucket, long Delta)> Removal(long score)
    {
        var changes = new List<(int, long, long)>(Levels);
        for (var level = 0; level < Levels; level++)
        {
            if (Bucket(score, level) is var bucket && IsStored(bucket, level))
            {
                changes.Add((level, bucket, -1));
            }
        }
        return changes;
    }

    /// <summary>Adds each change's delta to its row of <paramref name="board"/>, in one statement.</summary>
    public static async ValueTask ApplyAsync(DbSession session, string board, List<(int Level, long Bucket, long Delta)> changes, CancellationToken ct)
    {
        if (changes.Count == 0)
        {
            return;
        }
        var upsert = session.Command(Upserts[changes.Count]).Bind("@board", board);
        for (var i = 0; i < changes.Count; i++)
        {
            var (level, bucket, delta) = RowNames[i];
            upsert.Bind(level, (long)changes[i].Level).Bind(bucket, changes[i].Bucket).Bind(delta, changes[i].Delta);
        }
        await upsert.ExecuteNonQueryAsync(ct);
    }

    /// <summary>The counts of scores already on the boards, one statement per level.</summary>
    public static IEnumerable<string> Build() => Enumerable.Range(0, Levels).Select(level =>
    {
        var width = (1L << (Bits * level)).ToString(CultureInfo.InvariantCulture);
        var stored = level < Levels - 1 ? $"(score / {width}) % 64 <> 0" : $"score / {width} <> 0";
        return "INSERT INTO score_counts (leaderboard_id, level, bucket, n) "
            + $"SELECT leaderboard_id, {level.ToString(CultureInfo.InvariantCulture)}, score / {width}, COUNT(*) FROM scores "
            + $"WHERE {stored} GROUP BY leaderboard_id, score / {width}";
    });

    private static string UpsertOf(int rows) =>
        "INSERT INTO score_counts (leaderboard_id, level, bucket, n) VALUES "
        + string.Join(", ", Enumerable.Range(0, rows).Select(i => string.Create(CultureInfo.InvariantCulture, $"(@board, @l{i}, @k{i}, @d{i})")))
        + " ON CONFLICT (leaderboard_id, level, bucket) DO UPDATE SET n = score_counts.n + excluded.n";

    private static string[] Names(string prefix, int count) => Enumerable.Range(0, count).Select(i => Name(prefix, i)).ToArray();

    private static string Name(string prefix, int i) => prefix + i.ToString(CultureInfo.InvariantCulture);
}

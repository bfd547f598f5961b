namespace Zestora.Game;

/// <summary>The table of 84 levels a fresh install starts with.</summary>
public static class DefaultLevels
{
    public const int Count = 84;

    /// <summary>How many fruit kinds a level's board is filled from.</summary>
    public const int KindsPerLevel = 5;

    // The fruit kinds of each level's board, level 1 first.
    private static readonly int[][] FruitKinds =
    [
        [1, 2, 6, 4, 7], [2, 3, 4, 5, 6], [3, 4, 5, 6, 7], [3, 4, 5, 6, 7], [1, 4, 5, 6, 7], [1, 2, 3, 6, 7],
        [1, 2, 3, 4, 7], [1, 2, 3, 4, 5], [2, 3, 4, 5, 6], [2, 3, 4, 5, 6], [3, 4, 5, 6, 7], [2, 4, 5, 6, 7],
        [2, 4, 5, 6, 7], [1, 2, 4, 5, 6], [1, 2, 3, 4, 7], [1, 2, 3, 4, 5], [1, 2, 3, 4, 5], [2, 3, 4, 5, 6],
        [3, 4, 5, 6, 7], [3, 4, 5, 6, 7], [1, 2, 3, 5, 7], [1, 2, 3, 4, 5], [2, 3, 4, 5, 6], [3, 4, 5, 6, 7],
        [3, 4, 5, 6, 7], [1, 4, 5, 6, 7], [1, 2, 3, 6, 7], [1, 2, 3, 4, 7], [1, 2, 3, 4, 5], [2, 3, 4, 5, 6],
        [2, 3, 4, 5, 6], [3, 4, 5, 6, 7], [2, 4, 5, 6, 7], [2, 4, 5, 6, 7], [1, 2, 4, 5, 6], [1, 2, 3, 4, 7],
        [1, 2, 3, 4, 5], [1, 2, 3, 4, 5], [2, 3, 4, 5, 6], [3, 4, 5, 6, 7], [3, 4, 5, 6, 7], [1, 2, 3, 5, 7],
        [1, 2, 3, 4, 5], [2, 3, 4, 5, 6], [3, 4, 5, 6, 7], [3, 4, 5, 8, 7], [1, 4, 5, 6, 7], [1, 2, 3, 8, 7],
        [1, 2, 3, 4, 7], [1, 2, 3, 4, 5], [2, 3, 4, 5, 6], [2, 3, 4, 5, 8], [3, 4, 5, 6, 8], [2, 4, 5, 6, 7],
        [2, 4, 5, 6, 7], [1, 2, 4, 5, 6], [1, 2, 8, 4, 7], [1, 2, 3, 4, 8], [1, 2, 8, 4, 5], [2, 3, 4, 5, 6],
        [3, 4, 5, 6, 7], [3, 4, 5, 6, 7], [1, 2, 3, 5, 8], [1, 2, 8, 4, 5], [2, 3, 4, 5, 6], [3, 4, 5, 6, 7],
        [3, 4, 5, 6, 8], [1, 4, 5, 6, 7], [1, 2, 3, 8, 7], [1, 8, 3, 4, 7], [1, 2, 3, 4, 5], [2, 3, 4, 5, 6],
        [2, 3, 4, 5, 6], [3, 4, 5, 6, 7], [2, 4, 5, 6, 7], [2, 4, 5, 6, 7], [1, 2, 8, 5, 6], [1, 2, 3, 4, 7],
        [1, 2, 3, 4, 5], [1, 2, 3, 4, 5], [2, 3, 4, 5, 6], [3, 4, 5, 6, 8], [3, 4, 5, 6, 7], [1, 2, 3, 5, 8],
    ];

    // Levels 1 to 21 have hand-set targets and freeze counts; level 1's 10000 is as authored.
    private static readonly int[] FirstTargets =
        [10000, 1600, 1700, 1800, 2000, 2200, 2300, 2600, 2900, 3000, 3200, 3300, 3600, 3800, 4000, 4200, 4300, 4400, 4500, 4600, 4700];

    private static readonly int[] FirstFreezes = [1, 1, 1, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4];

    /// <summary>A new list of new records: each level has its own fruit array.</summary>
    public static List<Map> Build()
    {
        var maps = new List<Map>(Count);
        for (var i = 0; i < Count; i++)
        {
            var early = i < FirstTargets.Length;
            maps.Add(new Map
            {
                Level = i + 1,
                TargetScore = early ? FirstTargets[i] : FirstTargets[^1] + 100 * i - 2000,
                LimitTime = 61 + 2 * i,
                Fruits = (int[])FruitKinds[i].Clone(),
                Freeze = early ? FirstFreezes[i] : 5,
                Power1 = i >= 16 ? 1 : 0,
                Power2 = i >= 16 ? 3 : 0,
                Power3 = 0,
                Stars = 0,
                Locked = i > 0,
                HightScore = 0,
            });
        }

        return maps;
    }

    /// <summary>Writes the default table to <paramref name="path"/>, creating its folder.</summary>
    public static void Write(string path) => new FileUtils { path = path, Maps = Build() }.Save();

    /// <summary>The level map's first start: the default table, unless a level file is already there.</summary>
    public static void WriteIfMissing(string path)
    {
        if (!File.Exists(path))
        {
            Write(path);
        }
    }
}

using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Reads and writes the level file: the whole list of <see cref="Map"/> records in the .NET binary
/// object format, as a list of a class named "Map". Nothing here throws to the frame loop: a file
/// that can't be read, or holds a level the board can't play, is set aside as MapData.dat.bad and
/// replaced by the default table, and a write that fails leaves the old file whole (the write goes
/// to a temporary file first). Either way the player is told once (<see cref="PlayerNotices"/>).
/// </summary>
public partial class FileUtils
{
    /// <summary>Where the level file lives, under the persistent data folder.</summary>
    public const string RelativePath = "/DataFile/MapData.dat";

    private static readonly NrbfSchema Schema = new("Map", typeof(Map).Assembly.FullName!,
    [
        new(nameof(Map.Level), NrbfMemberType.Int32),
        new(nameof(Map.TargetScore), NrbfMemberType.Int32),
        new(nameof(Map.LimitTime), NrbfMemberType.Single),
        new(nameof(Map.Fruits), NrbfMemberType.Int32Array),
        new(nameof(Map.Freeze), NrbfMemberType.Int32),
        new(nameof(Map.Power1), NrbfMemberType.Int32),
        new(nameof(Map.Power2), NrbfMemberType.Int32),
        new(nameof(Map.Power3), NrbfMemberType.Int32),
        new(nameof(Map.Stars), NrbfMemberType.Int32),
        new(nameof(Map.Locked), NrbfMemberType.Boolean),
        new(nameof(Map.HightScore), NrbfMemberType.Int32),
    ]);

    public const string ResetNotice = "Your level progress could not be read and was reset; the old file is kept as MapData.dat.bad.";
    public const string ResetNoticeNothingKept = "Your level progress could not be read and was reset.";
    public const string NotSavedNotice = "Your progress could not be saved: ";

    public List<Map> Maps = new();
    public string path = "";

    /// <summary>The level file of the running app.</summary>
    public static string DefaultPath => Application.persistentDataPath + RelativePath;

    /// <summary>The list in the file; the default table (written in its place) when there is no readable file.</summary>
    public List<Map> load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return WriteDefaults();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Replace(e.Message);
        }

        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return NrbfRecordList.Read(stream, Schema).Select(ToMap).ToList();
        }
        catch (NrbfFormatException e)
        {
            return Replace(e.Message);
        }
    }

    public void Save()
    {
        var rows = Maps.Select(ToRow).ToList();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.Write(path, stream => NrbfRecordList.Write(stream, Schema, rows));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Write($"Level file {path} could not be written: {e.Message}");
            PlayerNotices.TellOnce(NotSavedNotice, NotSavedNotice + Reason(e) + ".");
        }
    }

    /// <summary>Puts <paramref name="map"/> in place of the first record of its level, then saves in every case.</summary>
    public void Update(Map map)
    {
        for (var i = 0; i < Maps.Count; i++)
        {
            if (Maps[i].Level == map.Level)
            {
                Maps[i] = map;
                break;
            }
        }

        Save();
    }

    // The level map can't work without its levels: keep the unreadable file for a look, start again from the defaults.
    private List<Map> Replace(string reason)
    {
        string where;
        var kept = false;
        try
        {
            where = $"moved to {AtomicFile.SetAside(path)}";
            kept = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = $"could not be moved aside ({e.Message})";
        }

        GameLog.Write($"Level file {path} is unreadable ({reason}); {where}; the default levels take its place");
        PlayerNotices.TellOnce(ResetNotice, kept ? ResetNotice : ResetNoticeNothingKept);
        return WriteDefaults();
    }

    private List<Map> WriteDefaults()
    {
        var defaults = DefaultLevels.Build();
        new FileUtils { path = path, Maps = defaults }.Save();
        return defaults;
    }

    private static object?[] ToRow(Map m) =>
        [m.Level, m.TargetScore, m.LimitTime, m.Fruits, m.Freeze, m.Power1, m.Power2, m.Power3, m.Stars, m.Locked, m.HightScore];

    // What went wrong, in the player's words and without the paths the system's message names.
    private static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException)
        {
            return "the game may not write in its data folder";
        }

        // errno on Unix; the Win32 code in the low word on Windows.
        if (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 112 or 39 : e.HResult == 28)
        {
            return "the disk is full";
        }

        return !OperatingSystem.IsWindows() && e.HResult == 30
            ? "the disk can only be read"
            : QuotedPath().Replace(e.Message, "").Replace(" : ", "", StringComparison.Ordinal).Trim().TrimEnd('.');
    }

    [System.Text.RegularExpressions.GeneratedRegex("'[^']*'")]
    private static partial System.Text.RegularExpressions.Regex QuotedPath();

    // A record the board can't play would only fail later, in the middle of a run: refuse it here.
    private static Map ToMap(object?[]? row, int index)
    {
        if (row is null || row[3] is not int[] fruits)
        {
            throw new NrbfFormatException($"Entry {index} is {(row is null ? "null" : "a level without fruits")}");
        }

        var map = new Map
        {
            Level = (int)row[0]!,
            TargetScore = (int)row[1]!,
            LimitTime = (float)row[2]!,
            Fruits = fruits,
            Freeze = (int)row[4]!,
            Power1 = (int)row[5]!,
            Power2 = (int)row[6]!,
            Power3 = (int)row[7]!,
            Stars = (int)row[8]!,
            Locked = (bool)row[9]!,
            HightScore = (int)row[10]!,
        };
        return Unplayable(map) is { } why ? throw new NrbfFormatException($"Entry {index} (level {map.Level}) {why}") : map;
    }

    /// <summary>Why the board could not play <paramref name="map"/>; null when it can.</summary>
    internal static string? Unplayable(Map map)
    {
        if (map.Fruits.Length != DefaultLevels.KindsPerLevel)
        {
            return $"has {map.Fruits.Length} fruit kinds, not {DefaultLevels.KindsPerLevel}";
        }

        foreach (var kind in map.Fruits)
        {
            if (kind is < 1 or > GameAssets.FruitKinds)
            {
                return $"has the fruit kind {kind}, outside 1 to {GameAssets.FruitKinds}";
            }
        }

        if (!float.IsFinite(map.LimitTime) || map.LimitTime < 0f)
        {
            return $"has the time limit {map.LimitTime}";
        }

        return map.TargetScore < 0 ? $"has the target score {map.TargetScore}" : null;
    }
}

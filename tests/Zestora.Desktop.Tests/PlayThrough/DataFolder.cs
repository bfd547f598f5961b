using System.Formats.Nrbf;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Zestora.Game;

namespace Zestora.Desktop.Tests.PlayThrough;

/// <summary>
/// What the game keeps in its data folder, read without changing anything: the preferences file,
/// the level file and the embedded server's SQLite database (opened read-only).
/// </summary>
public sealed class DataFolder(string path)
{
    public string Path { get; } = path;

    public string LevelFile => System.IO.Path.Join(Path, "DataFile", "MapData.dat");

    public string PreferencesFile => System.IO.Path.Join(Path, DesktopHost.PreferencesFile);

    /// <summary>The embedded server's SQLite file.</summary>
    public string Database => System.IO.Path.Join(Path, EmbeddedServer.DatabaseFile);

    /// <summary>The stored preferences; empty while there is no file, or one that is being replaced.</summary>
    public Dictionary<string, JsonElement> Preferences()
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(PreferencesFile)) ?? new();
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return new();
        }
    }

    public int? PreferenceInt(string key) => Preferences().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;

    public string? PreferenceString(string key) => Preferences().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The account's credential as its own file holds it; null while there is none.</summary>
    public string? Credential()
    {
        try
        {
            return File.ReadAllText(System.IO.Path.Join(Path, CredentialStore.FileName)).Trim();
        }
        catch (Exception e) when (e is IOException)
        {
            return null;
        }
    }

    /// <summary>How many level records the level file's list holds, decoded with the safe decoder.</summary>
    public int LevelRecords()
    {
        using var file = File.OpenRead(LevelFile);
        var list = (ClassRecord)NrbfDecoder.Decode(file);
        return list.GetInt32("_size");
    }

    /// <summary>The server's one account and its games.</summary>
    public ServerAccount Account()
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Database, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var db = new SqliteConnection(builder.ToString());
        db.Open();
        using var accounts = db.CreateCommand();
        accounts.CommandText = "SELECT auth_digest, energy, balance, (SELECT COUNT(*) FROM accounts) FROM accounts";
        using var row = accounts.ExecuteReader();
        if (!row.Read())
        {
            throw new InvalidOperationException($"{Database} has no account");
        }

        var digest = (byte[])row[0];
        var (energy, balance, count) = (row.GetInt64(1), row.GetInt64(2), row.GetInt64(3));
        using var games = db.CreateCommand();
        games.CommandText =
            "SELECT COUNT(*), COUNT(collected_at), COALESCE(SUM(amount), 0), COUNT(CASE WHEN verification = 'verified' THEN 1 END) FROM games";
        using var g = games.ExecuteReader();
        g.Read();
        return new ServerAccount(count, digest, energy, balance, g.GetInt64(0), g.GetInt64(1), g.GetInt64(2), g.GetInt64(3));
    }
}

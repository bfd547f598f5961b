using System.Text.Json;

namespace Zestora.Engine;

/// <summary>
/// Preferences kept in one JSON object: integers as JSON numbers, strings as JSON strings, so each
/// value reads back with its type. The file is read once, at construction; a file that can't be read
/// or holds anything else is set aside as NAME.bad and the store starts empty. Failures are logged,
/// never thrown: losing a preference is better than stopping the game.
/// </summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly IDiagnosticLog log;

    public JsonFilePreferences(string path, IDiagnosticLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string Path { get; }

    public override void Save()
    {
        base.Save();
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            AtomicFile.Write(Path, WriteJson);
        }
        // The JSON writer refuses a value too long for it (over about 166 MB) with an ArgumentException.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Write($"Preferences: could not write {Path}: {e.Message}");
        }
    }

    private void WriteJson(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, WriterOptions);
        json.WriteStartObject();
        foreach (var (key, value) in Entries)
        {
            if (value is int i)
            {
                json.WriteNumber(key, i);
            }
            else
            {
                json.WriteString(key, (string)value);
            }
        }

        json.WriteEndObject();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
            {
                return;
            }

            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }

        var read = new List<KeyValuePair<string, object>>();
        var problem = Parse(bytes, read);
        if (problem is not null)
        {
            SetAside(problem);
            return;
        }

        foreach (var (key, value) in read)
        {
            Restore(key, value);
        }
    }

    private static string? Parse(byte[] bytes, List<KeyValuePair<string, object>> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"the root is a JSON {doc.RootElement.ValueKind}, not an object";
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    into.Add(new(p.Name, p.Value.GetString()!));
                }
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                {
                    into.Add(new(p.Name, i));
                }
                else
                {
                    return $"\"{p.Name}\" is neither a string nor a 32-bit integer";
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    // One log line says what happened and where the old content went.
    private void SetAside(string reason)
    {
        string where;
        try
        {
            where = $"moved to {AtomicFile.SetAside(Path)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = $"could not be moved aside ({e.Message})";
        }

        log.Write($"Preferences: {Path} is unreadable ({reason}); {where}; starting with empty preferences");
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zestora.Protocol;

/// <summary>
/// The wire form of every record: compact UTF-8 JSON, members named and ordered as the fields
/// are declared, unknown members skipped. A null where a record has a value is unreadable, so
/// a half answer never reaches the game.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(PlayerAuthHash))]
[JsonSerializable(typeof(PlayerCollectScore))]
[JsonSerializable(typeof(CashoutRequestData))]
[JsonSerializable(typeof(PlayerDataContainer))]
[JsonSerializable(typeof(RequestError))]
[JsonSerializable(typeof(LeaderboardReport))]
[JsonSerializable(typeof(LeaderboardTopRequest))]
[JsonSerializable(typeof(LeaderboardEntryContainer))]
[JsonSerializable(typeof(LeaderboardTopContainer))]
[JsonSerializable(typeof(GameLevel))]
[JsonSerializable(typeof(RunVerdict))]
public sealed partial class ProtocolJson : JsonSerializerContext
{
    public static string Write<T>(T record, JsonTypeInfo<T> info) => JsonSerializer.Serialize(record, info);

    /// <summary>False for an empty body, text that is not JSON, or JSON that is not the record.</summary>
    public static bool TryRead<T>(string? text, JsonTypeInfo<T> info, [NotNullWhen(true)] out T? record)
        where T : class
    {
        record = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            record = JsonSerializer.Deserialize(text, info);
        }
        catch (JsonException)
        {
            return false;
        }

        return record is not null;
    }
}

using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zestora.Protocol;

namespace Zestora.Server.Http;

/// <summary>
/// The server's reading of the money records: their money members must be present, where the
/// shared records would quietly read a missing one as 0 or "". The game's own reading and writing
/// of the records stay as they are.
/// </summary>
internal static class RequiredMembers
{
    private static readonly Dictionary<Type, string[]> Members = new()
    {
        [typeof(PlayerCollectScore)] = [nameof(Protocol.PlayerCollectScore.amount)],
        [typeof(CashoutRequestData)] = [nameof(Protocol.CashoutRequestData.amount), nameof(Protocol.CashoutRequestData.userName)],
    };

    private static readonly JsonSerializerOptions Options = new(ProtocolJson.Default.Options)
    {
        TypeInfoResolver = ProtocolJson.Default.WithAddedModifier(MarkRequired),
    };

    public static readonly JsonTypeInfo<PlayerCollectScore> PlayerCollectScore =
        (JsonTypeInfo<PlayerCollectScore>)Options.GetTypeInfo(typeof(PlayerCollectScore));

    public static readonly JsonTypeInfo<CashoutRequestData> CashoutRequestData =
        (JsonTypeInfo<CashoutRequestData>)Options.GetTypeInfo(typeof(CashoutRequestData));

    /// <summary>The first required member of <paramref name="type"/> that the JSON object in <paramref name="body"/> lacks, if any.</summary>
    public static string? FirstMissing(Type type, ReadOnlySpan<byte> body)
    {
        if (!Members.TryGetValue(type, out var required))
        {
            return null;
        }
        var reader = new Utf8JsonReader(body);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }
        var present = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                present.Add(reader.GetString()!);
                reader.Read();
                reader.TrySkip();
            }
        }
        catch (JsonException)
        {
            return null; // not JSON at all: refused as unreadable
        }
        return required.FirstOrDefault(member => !present.Contains(member));
    }

    private static void MarkRequired(JsonTypeInfo info)
    {
        if (!Members.TryGetValue(info.Type, out var required))
        {
            return;
        }
        foreach (var property in info.Properties)
        {
            if (required.Contains(property.Name, StringComparer.Ordinal))
            {
                property.IsRequired = true;
            }
        }
    }
}

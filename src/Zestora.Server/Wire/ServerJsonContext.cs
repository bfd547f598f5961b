using System.Text.Json.Serialization;

namespace Zestora.Server.Wire;

// Compact, camelCase, declaration order; a JSON null where the record has none is a wrong type.
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(PlayerAuthHash))]
[JsonSerializable(typeof(PlayerCollectScore))]
[JsonSerializable(typeof(CashoutRequestData))]
[JsonSerializable(typeof(LeaderboardReport))]
[JsonSerializable(typeof(LeaderboardTopRequest))]
[JsonSerializable(typeof(PlayerDataContainer))]
[JsonSerializable(typeof(RequestError))]
[JsonSerializable(typeof(LeaderboardEntryContainer))]
[JsonSerializable(typeof(LeaderboardTopContainer))]
internal sealed partial class ServerJsonContext : JsonSerializerContext;

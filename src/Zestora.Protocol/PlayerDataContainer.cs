using System.Text.Json.Serialization;

namespace Zestora.Protocol;

/// <summary>
/// Every successful answer of the account calls. <c>statusCode</c> is carried but never read;
/// <c>gameId</c> and <c>seed</c> are added to the play call's answer only, and left out of every other.
/// </summary>
public sealed class PlayerDataContainer
{
    public int statusCode;

    // An answer without its record is unreadable, not a record of defaults.
    [JsonRequired]
    public PlayerData data = new();

    /// <summary>The game a play call opened, for its collect to name; only a play answer carries it.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public long gameId;

    /// <summary>The seed every run of that game starts from, drawn by the server; only a play answer carries it.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? seed;
}

using System.Text.Json.Serialization;

namespace Zestora.Protocol;

/// <summary>Every successful answer of the account calls. <c>statusCode</c> is carried but never read.</summary>
public sealed class PlayerDataContainer
{
    public int statusCode;

    // An answer without its record is unreadable, not a record of defaults.
    [JsonRequired]
    public PlayerData data = new();
}

using System.Text.Json.Serialization;

namespace Zestora.Protocol;

/// <summary>What every refused call carries; a description a player can read as it stands.</summary>
public sealed class RequestError
{
    public int statusCode;

    [JsonRequired]
    public RequestErrorDetails error = new();
}

using System.Text.Json.Serialization;

namespace Zestora.Game;

/// <summary>What a refused call carries; only the cashout form shows anything of it.</summary>
public sealed class RequestError
{
    public int statusCode;

    [JsonRequired]
    public RequestErrorDetails error = new();
}

/*
 * Wraps failure details under error, where the other containers use data.
 */
namespace Zestora.Server.Wire;

internal sealed class RequestError
{
    public int StatusCode { get; set; }
    public RequestErrorDetails Error { get; set; } = new();
}

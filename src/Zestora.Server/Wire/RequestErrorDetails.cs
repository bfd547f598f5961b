/*
 * Describes a failure by type and text, nested inside RequestError.
 */
namespace Zestora.Server.Wire;

internal sealed class RequestErrorDetails
{
    public string Type { get; set; } = "";
    public string Description { get; set; } = "";
}

/*
 * Carries the refusal details RequestError requires; a string the JSON omits stays empty, not
 * null.
 */
namespace Zestora.Game;

public sealed class RequestErrorDetails
{
    public string type = "";
    public string description = "";
}

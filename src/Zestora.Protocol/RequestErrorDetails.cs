/*
 * Pairs a refusal's type, such as RefusalTypes.NoOpenGame, with its description.
 */
namespace Zestora.Protocol;

public sealed class RequestErrorDetails
{
    public string type = "";
    public string description = "";
}

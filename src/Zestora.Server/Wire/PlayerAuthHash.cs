/*
 * Carries only an auth hash; JSON null is a wrong type.
 */
namespace Zestora.Server.Wire;

internal sealed class PlayerAuthHash
{
    public string AuthHash { get; set; } = "";
}

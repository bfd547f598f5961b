/*
 * Carries a collected amount; JSON numbers beyond 32 bits fail to parse.
 */
namespace Zestora.Server.Wire;

internal sealed class PlayerCollectScore
{
    public string AuthHash { get; set; } = "";
    public int Amount { get; set; }
}

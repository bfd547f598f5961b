/*
 * Wraps PlayerData with a status code; registered as a JSON root.
 */
namespace Zestora.Server.Wire;

internal sealed class PlayerDataContainer
{
    public int StatusCode { get; set; }
    public PlayerData Data { get; set; } = new();
}

/*
 * Carries a cash-out request; ServerJsonContext maps its members to camelCase JSON.
 */
namespace Zestora.Server.Wire;

internal sealed class CashoutRequestData
{
    public string AuthHash { get; set; } = "";
    public long Amount { get; set; }
    public string UserName { get; set; } = "";
}

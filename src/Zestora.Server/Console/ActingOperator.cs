namespace Zestora.Server.Console;

/// <summary>The signed-in operator behind an action, and where they act from: what an audit line needs.</summary>
internal sealed record ActingOperator(long Id, string Name, string Address)
{
    public AuditEntry Audit(string action, long? account, string target, string detail) =>
        new(Id, Name, action, account, target, detail, Address);
}

namespace Zestora.Server.Console;

/// <summary>
/// One line of the audit trail: who (an operator, or the command line), what, on which player
/// and target, and why. Secrets never go in here: no password, typed or new.
/// </summary>
internal sealed record AuditEntry(long? OperatorId, string Actor, string Action, long? AccountId, string Target, string Detail, string Address);

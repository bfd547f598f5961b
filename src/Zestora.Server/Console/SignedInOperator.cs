namespace Zestora.Server.Console;

/// <summary>The operator of the current request, read from the database on every request (not from the cookie), so a new role or a removal holds at once.</summary>
internal sealed record SignedInOperator(long Id, string Name, OperatorRole Role, bool MustChangePassword)
{
    public bool CanAct => Role == OperatorRole.Payer;
}

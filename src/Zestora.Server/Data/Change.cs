namespace Zestora.Server.Data;

/// <summary>What a change of an account came to, and the account after it when it was done.</summary>
/// <param name="Game">The game a play opened; 0 for every other change.</param>
internal readonly record struct Change(ChangeOutcome Outcome, AccountRow? Account, long Game = 0)
{
    public static readonly Change UnknownAccount = new(ChangeOutcome.UnknownAccount, null);
    public static readonly Change Banned = new(ChangeOutcome.Banned, null);
    public static readonly Change Refused = new(ChangeOutcome.Refused, null);

    public static Change Of(AccountRow? account, long game = 0) => account is null ? Refused : new(ChangeOutcome.Done, account, game);
}

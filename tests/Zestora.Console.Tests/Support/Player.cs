namespace Zestora.Console.Tests.Support;

/// <summary>A player the test made through the game's calls: its id, credential, balance after its cash-out, and that payout.</summary>
public sealed record Player(long Id, string Hash, long Balance, long PayoutId);

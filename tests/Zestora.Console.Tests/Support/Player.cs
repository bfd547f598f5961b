namespace Zestora.Console.Tests.Support;

/// <summary>A player the test made through the game's calls: its id, credential and balance after its cash-out.</summary>
public sealed record Player(long Id, string Hash, long Balance);

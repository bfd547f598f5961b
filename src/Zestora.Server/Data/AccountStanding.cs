namespace Zestora.Server.Data;

/// <summary>What a change needs to know of an account before it is tried: which one, and whether an operator has banned it.</summary>
internal readonly record struct AccountStanding(long Id, bool Banned);

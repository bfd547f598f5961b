namespace Zestora.Server.Console;

/// <summary>One game of a player: started, and collected with its score unless still open.</summary>
internal sealed record GameLine(long Id, long StartedAt, long? CollectedAt, long? Amount);

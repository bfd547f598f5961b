namespace Zestora.Server.Data;

/// <summary>
/// A game as a collect checks its run against it: seed, announced level and when, start, whether
/// it is closed for good (collected, or stale past the late-collect window), and the time now.
/// </summary>
internal sealed record GameRow(long Id, long? Seed, long? Level, long? LevelAt, long StartedAt, bool Closed, long Now);

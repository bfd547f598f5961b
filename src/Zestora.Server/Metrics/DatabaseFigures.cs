namespace Zestora.Server.Metrics;

/// <summary>The database side of the server now and over a recent window.</summary>
/// <param name="WriteQueueLength">SQLite writes waiting for the writer; always 0 on PostgreSQL.</param>
/// <param name="CommitsPerSecond">SQLite group commits over the window.</param>
/// <param name="CommitP99Milliseconds">SQLite group commit time over the window.</param>
/// <param name="Errors">Database errors since start.</param>
/// <param name="OpenGames">Games started and not yet collected or closed, at most a few seconds old.</param>
internal sealed record DatabaseFigures(
    long WriteQueueLength,
    double CommitsPerSecond,
    double CommitP99Milliseconds,
    long Errors,
    long OpenGames);

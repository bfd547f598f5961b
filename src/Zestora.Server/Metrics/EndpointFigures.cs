namespace Zestora.Server.Metrics;

/// <summary>One endpoint over a recent window: how many requests, how fast, how many refused or failed.</summary>
/// <param name="Endpoint">The route as mapped ("/api/user/play"); "unmatched" for paths no route takes.</param>
/// <param name="ClientErrors">Answers 400–499 (refusals, rate limits).</param>
/// <param name="ServerErrors">Answers 500 and up.</param>
internal sealed record EndpointFigures(
    string Endpoint,
    long Requests,
    double PerSecond,
    double P50Milliseconds,
    double P99Milliseconds,
    long ClientErrors,
    long ServerErrors);

namespace Zestora.Server.Data;

/// <summary>The outcome of one health probe: healthy, or why not.</summary>
internal sealed record HealthReport(bool Healthy, string? Problem, DateTimeOffset CheckedAt);

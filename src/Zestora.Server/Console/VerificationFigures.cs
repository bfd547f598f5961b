namespace Zestora.Server.Console;

/// <summary>Runs judged over the last hour, and the runs waiting in the shared queue.</summary>
internal sealed record VerificationFigures(long Verified, long Refused, long Waiting);

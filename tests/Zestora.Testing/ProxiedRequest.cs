namespace Zestora.Testing;

/// <summary>One request as it reached the <see cref="FaultProxy"/>, with the fault it met.</summary>
public sealed record ProxiedRequest(string Path, string Body, ProxyFault Fault);

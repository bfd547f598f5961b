namespace Zestora.Engine;

/// <summary>What the host gives the engine: every platform service behind an interface.</summary>
public sealed class PlatformServices
{
    public IDiagnosticLog Log { get; set; } = new ConsoleDiagnosticLog();
}

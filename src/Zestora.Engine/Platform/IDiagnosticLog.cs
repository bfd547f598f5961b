namespace Zestora.Engine;

/// <summary>The platform's diagnostic log: one line at a time, never a secret.</summary>
public interface IDiagnosticLog
{
    void Write(string line);
}

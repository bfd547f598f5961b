using Zestora.Engine;

namespace Zestora.Testing;

/// <summary>A diagnostic log that keeps every line for the test to read.</summary>
public sealed class RecordingLog : IDiagnosticLog
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines => lines;

    public void Write(string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}

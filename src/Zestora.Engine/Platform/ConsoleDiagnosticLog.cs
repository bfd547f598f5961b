/*
 * Sends each diagnostic line to standard error, keeping it out of standard output.
 */
namespace Zestora.Engine;

public sealed class ConsoleDiagnosticLog : IDiagnosticLog
{
    public void Write(string line) => Console.Error.WriteLine(line);
}

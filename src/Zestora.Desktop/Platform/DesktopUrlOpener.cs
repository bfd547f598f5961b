using System.Diagnostics;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>Hands a web address to the desktop's browser. The engine only passes http and https here.</summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly IDiagnosticLog log;

    public DesktopUrlOpener(IDiagnosticLog log) => this.log = log;

    public void Open(string url)
    {
        try
        {
            // Passed as one argument, never through a shell.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url }, UseShellExecute = false };
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            log.Write($"Could not open a browser: {e.Message}");
        }
    }
}

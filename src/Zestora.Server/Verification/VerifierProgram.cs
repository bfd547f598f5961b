using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zestora.Server.Verification;

/// <summary>
/// Where the verifier worker is and how to start it: the program beside the server (its build
/// ships it there), or the one a setting names; its own executable where there is one, else the
/// .NET host running its assembly.
/// </summary>
internal static class VerifierProgram
{
    public const string AssemblyName = "Zestora.Verifier";

    /// <summary>The program's assembly; null when there is none where it should be.</summary>
    public static string? Locate(string? configured)
    {
        var path = string.IsNullOrWhiteSpace(configured) ? Path.Join(AppContext.BaseDirectory, AssemblyName + ".dll") : configured;
        path = Path.GetFullPath(path);
        return File.Exists(path) ? path : null;
    }

    public static ProcessStartInfo StartInfo(string assembly)
    {
        var folder = Path.GetDirectoryName(assembly)!;
        var apphost = Path.Join(folder, Path.GetFileNameWithoutExtension(assembly) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        var info = File.Exists(apphost) && !assembly.Equals(apphost, StringComparison.Ordinal)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(DotnetHost());
        if (info.FileName != apphost)
        {
            info.ArgumentList.Add(assembly);
        }

        info.ArgumentList.Add("--worker");
        info.RedirectStandardInput = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        info.WorkingDirectory = folder;

        // A replay has no use for a second core; server GC would give every worker a heap per core.
        info.Environment["DOTNET_gcServer"] = "0";
        info.Environment["DOTNET_GCHeapHardLimit"] = "0x20000000";
        return info;
    }

    // The host that runs this process, found from the runtime it loaded (…/dotnet/shared/Microsoft.NETCore.App/VERSION/).
    private static string DotnetHost()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (Path.GetFileName(Environment.ProcessPath) is { } self && self.Equals(name, StringComparison.OrdinalIgnoreCase))
        {
            return Environment.ProcessPath!;
        }

        var root = Path.GetFullPath(Path.Join(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Join(root, name);
        return File.Exists(host) ? host : name;
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zestora.Testing;

/// <summary>
/// Starts a program built beside the tests (the run verifier, the run lab) as a process of its own,
/// by its executable where there is one, else through the .NET host that runs the tests.
/// </summary>
public static class ChildProgram
{
    public static Process Start(string assemblyName, IEnumerable<string> args, bool input = false)
    {
        var dll = Path.Join(AppContext.BaseDirectory, assemblyName + ".dll");
        if (!File.Exists(dll))
        {
            throw new FileNotFoundException($"{assemblyName} is not built beside the tests", dll);
        }

        var apphost = Path.Join(AppContext.BaseDirectory, assemblyName + (OperatingSystem.IsWindows() ? ".exe" : ""));
        var info = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo(DotnetHost()) { ArgumentList = { dll } };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = input;
        info.UseShellExecute = false;
        info.Environment["ZESTORA_ASSETS"] = Environment.GetEnvironmentVariable("ZESTORA_ASSETS") ?? Zestora.Game.GameArt.LocateAssets();
        return Process.Start(info) ?? throw new InvalidOperationException($"{assemblyName} did not start");
    }

    private static string DotnetHost()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        var host = Path.GetFullPath(Path.Join(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", name));
        return File.Exists(host) ? host : name;
    }
}

using System.Diagnostics;

namespace Zestora.Desktop.Tests.Window;

/// <summary>The X programs the window tests drive the game with, found on PATH.</summary>
internal static class Tools
{
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Join(dir, program)));

    /// <summary>Runs a program to its end and gives its standard output; throws on a non-zero exit.</summary>
    public static string Run(string display, string program, params string[] args) =>
        TryRun(display, program, args, out var output, out var error)
            ? output
            : throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error}");

    /// <summary>False, with the error text, when the program exits non-zero.</summary>
    public static bool TryRun(string display, string program, string[] args, out string output, out string error)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }

        output = stdout.Result;
        error = $"exit {p.ExitCode}: {stderr.Result}";
        return p.ExitCode == 0;
    }
}

/*
 * Runs the server's DLL under the dotnet host as a child process, for tests that need it to die
 * without warning. StartAsync launches it, reads its output until it announces its address, and
 * returns an instance bound to that address; if the announcement does not come, it kills the
 * process and throws with the collected error output. KillAsync can be called in mid-test, and
 * DisposeAsync kills whatever still runs.
 */
using System.Diagnostics;
using System.Text;

namespace Zestora.Server.Tests.Support;

/// <summary>The server executable as a process of its own, so that a test can kill it outright.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    /// <summary>
    /// The rest of the line after this prefix is parsed as the address, so it must match the
    /// server's own wording exactly.
    /// </summary>
    private const string ListeningPrefix = "Zestora server listening on ";

    private readonly Process process;
    private readonly StringBuilder errors = new();

    private ServerProcess(Process process, Uri baseAddress)
    {
        this.process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static async Task<ServerProcess> StartAsync(string database, params string[] settings)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, which is why the address has to be read from
        // the output. The caller's settings come last.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zestora.Server.dll"), "--urls", "http://127.0.0.1:0", "--db", database, "--quiet", "--metrics-urls", "none", "--console-urls", "none" }
            .Concat(settings))
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            // The event is raised on other threads, so the builder is locked for each access.
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        // Error lines arrive only after this call. Reading them also keeps the child from blocking
        // on a full pipe.
        process.BeginErrorReadLine();

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            // The loop ends in three ways: the address line returns, the end of output gives null,
            // and 60 seconds without success cancels the read. The last two go on to the kill
            // below.
            while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                if (line.StartsWith(ListeningPrefix, StringComparison.Ordinal))
                {
                    var server = new ServerProcess(process, new Uri(line[ListeningPrefix.Length..]));
                    lock (errors)
                    {
                        server.errors.Append(errors);
                    }
                    return server;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        process.Kill(entireProcessTree: true);
        // Waiting for the exit also waits for the redirected error stream to end, so the message
        // below holds all of it.
        await process.WaitForExitAsync();
        lock (errors)
        {
            throw new InvalidOperationException($"The server did not come up. Its errors:\n{errors}");
        }
    }

    /// <summary>SIGKILL: no shutdown code of the server runs.</summary>
    public async Task KillAsync()
    {
        process.Kill(entireProcessTree: true);
        // Returns only once the process is gone, so a test can go straight on to start another on
        // the same database.
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // The test may already have killed it.
        if (!process.HasExited)
        {
            await KillAsync();
        }
        process.Dispose();
    }

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH if that file exists, then the current process if
    /// it is itself dotnet, and otherwise leaves "dotnet" to be found on the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}

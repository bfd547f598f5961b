/*
 * Runs the server process from its arguments to its exit code. Operator commands branch off before
 * any flag is read; otherwise ServerCommandLine.Parse fills the options, and either a
 * GameServerHost or, with --verify-only, a VerificationHost starts. Both paths then wait on the
 * one stop task that SIGINT or SIGTERM completes, and shut their host down before returning. The
 * exit code is 2 for unusable arguments, 1 for a failed start and 0 after a requested stop.
 */
using System.Runtime.InteropServices;
using Zestora.Server;

if (args is ["operator", .. var rest])
{
    return await Zestora.Server.Console.OperatorCommand.RunAsync(rest, Environment.GetEnvironmentVariable, Console.Out, Console.Error);
}

GameServerOptions options;
try
{
    if (args is ["--help"] or ["-h"])
    {
        Console.WriteLine(ServerCommandLine.Usage);
        return 0;
    }
    options = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable);
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

var stop = new TaskCompletionSource();
void OnSignal(PosixSignalContext context)
{
    // Cancelling the default handling keeps the process alive long enough for the host to be
    // stopped in order.
    context.Cancel = true;
    // TrySetResult lets a second signal pass without an exception.
    stop.TrySetResult();
}
// Registered before either host starts, so a signal that comes during startup is kept in stop and
// ends the later wait at once.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

if (options.VerifyOnly)
{
    return await VerifyOnlyAsync(options, stop.Task);
}

GameServerHost host;
try
{
    host = await GameServerHost.StartAsync(options);
}
catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException
    or System.Data.Common.DbException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine($"The server could not start: {e.Message}");
    return 1;
}

// The first line on stdout names the first address; scripts and tests wait for it.
foreach (var address in host.Addresses)
{
    Console.WriteLine($"Zestora server listening on {address}");
}
if (host.MetricsAddress is { } metrics)
{
    Console.WriteLine($"Zestora server metrics on {metrics}");
}
if (host.ConsoleAddress is { } console)
{
    Console.WriteLine($"Zestora console on {console}");
}
await stop.Task;
await host.StopAsync();
return 0;

static async Task<int> VerifyOnlyAsync(GameServerOptions options, Task stop)
{
    Zestora.Server.Verification.VerificationHost host;
    try
    {
        host = await Zestora.Server.Verification.VerificationHost.StartAsync(options);
    }
    catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Data.Common.DbException)
    {
        Console.Error.WriteLine($"The verifier could not start: {e.Message}");
        return 1;
    }

    Console.WriteLine($"Zestora verifier taking runs with {host.Workers} workers");
    await stop;
    await host.DisposeAsync();
    return 0;
}

using Microsoft.Extensions.Hosting;

namespace Zestora.Server;

/// <summary>The server runs inside someone else's process: it must not take over Ctrl+C or SIGTERM.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

using Zestora.Testing;

namespace Zestora.Console.Tests.Support;

/// <summary>The console over a server that replays every collected run with a worker of its own, on a clock the test moves.</summary>
public sealed class VerifyingConsoleSite : ConsoleSite
{
    public VerifyingConsoleSite()
        : this(new ServerTime())
    {
    }

    private VerifyingConsoleSite(ServerTime time)
        : base(options => (options.Clock, options.VerifyRuns, options.VerifyWorkers) = (time, true, 1)) => Time = time;

    public ServerTime Time { get; }
}

namespace Zestora.Server.Tests.Support;

/// <summary>The server's clock, moved by the test.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(int seconds) => now = now.AddSeconds(seconds);
}

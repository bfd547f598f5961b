namespace Zestora.Testing;

/// <summary>A game server's clock that a test moves by hand.</summary>
public sealed class ServerTime : TimeProvider
{
    private DateTimeOffset now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(double seconds) => now = now.AddSeconds(seconds);
}

using Zestora.Engine;

namespace Zestora.Testing;

/// <summary>A wall clock that stands still until a test sets or advances it.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(DateTime now) => Now = now;

    public FakeClock()
        : this(new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Local))
    {
    }

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}

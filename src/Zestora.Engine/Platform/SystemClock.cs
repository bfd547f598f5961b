/*
 * Answers IClock.Now with the machine's local time, read afresh on each access.
 */
namespace Zestora.Engine;

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // The one place that reads the machine's clock; everything else goes through IClock.
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

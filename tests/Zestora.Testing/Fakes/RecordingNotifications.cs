/*
 * Counts requests to clear notifications, so tests can assert on them.
 */
using Zestora.Engine;

namespace Zestora.Testing;

public sealed class RecordingNotifications : ILocalNotifications
{
    public int ClearCount { get; private set; }

    public void ClearAll() => ClearCount++;
}

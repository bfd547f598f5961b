/*
 * Counts quit requests and leaves the test process running.
 */
using Zestora.Engine;

namespace Zestora.Testing;

public sealed class RecordingQuitService : IQuitService
{
    public int QuitCount { get; private set; }

    public void Quit() => QuitCount++;
}

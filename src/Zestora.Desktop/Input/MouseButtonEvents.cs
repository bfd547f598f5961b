using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zestora.Desktop;

/// <summary>
/// The window's mouse-button presses and releases as SDL reports them, in order. Polling the mouse
/// once a frame misses a click whose press and release both fall between two frames (a touchpad's
/// tap, a quick click), so the buttons come from these events; the pointer is still polled.
/// SDL may report from another thread than the frame's, hence the queue.
/// </summary>
internal static class MouseButtonEvents
{
    private const uint ButtonDown = 0x401;
    private const uint ButtonUp = 0x402;

    private static readonly ConcurrentQueue<(int Button, bool Down)> Pending = new();
    private static int watching;

    /// <summary>Has SDL report to this queue; false where the call is missing (the host then polls the buttons).</summary>
    public static unsafe bool Start()
    {
        if (Interlocked.Exchange(ref watching, 1) == 0 && !SdlNative.TryAddEventWatch(&OnEvent))
        {
            Volatile.Write(ref watching, 0);
        }

        return Volatile.Read(ref watching) == 1;
    }

    /// <summary>The oldest press or release not taken yet. One reader only: the frame thread.</summary>
    public static bool TryPeek(out int button, out bool down)
    {
        var found = Pending.TryPeek(out var next);
        (button, down) = next;
        return found;
    }

    public static void Take() => Pending.TryDequeue(out _);

    /// <summary>For tests: a press or release as SDL would report it.</summary>
    internal static void Report(int button, bool down) => Pending.Enqueue((button, down));

    // SDL_MouseButtonEvent: type at 0, the button (1 left, 2 middle, 3 right) at 16.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = *(uint*)sdlEvent;
        if (type is ButtonDown or ButtonUp)
        {
            var button = ((byte*)sdlEvent)[16] switch
            {
                1 => 0,
                3 => 1,
                2 => 2,
                _ => -1,
            };
            if (button >= 0)
            {
                Pending.Enqueue((button, type == ButtonDown));
            }
        }

        return 1;
    }
}

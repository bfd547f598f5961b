/*
 * Opens a connection of its own to the X display for each call, sends the resize, waits for the
 * server to handle it and closes the connection again, so no state outlives Set.
 */
using System.Runtime.InteropServices;

namespace Zestora.Desktop.Tests.Window;

/// <summary>Resizes a window as a window manager would, straight through Xlib (xte can't).</summary>
internal static partial class XWindowSize
{
    private const string Xlib = "libX11.so.6";

    public static void Set(string display, string windowId, int width, int height)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open X display {display}");
        }

        try
        {
            // The id is read as hexadecimal, with or without a 0x prefix: "0x1a" gives window 26.
            XResizeWindow(d, (nuint)Convert.ToUInt64(windowId, 16), (uint)width, (uint)height);
            // Xlib only queues requests; this sends them and waits until the server has processed
            // them.
            XSync(d, 0);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [DllImport(Xlib)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Xlib)]
    private static extern int XResizeWindow(IntPtr display, nuint window, uint width, uint height);

    [DllImport(Xlib)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(Xlib)]
    private static extern int XCloseDisplay(IntPtr display);
}

using System.Runtime.InteropServices;

namespace Zestora.FirstFrame;

/// <summary>
/// Just enough Xlib to watch a window appear: the top-level window of a process (by
/// _NET_WM_PID), where it is, and what colour the screen shows at a point of it. Polling this
/// costs microseconds, so it adds next to nothing to what it measures.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const nuint Cardinal = 6;
    private const int ZPixmap = 2;

    // Windows come and go while the tree is read; Xlib's default handler would end the process.
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    private readonly IntPtr display;
    private readonly nuint root;
    private readonly nuint pidAtom;

    private XDisplay(IntPtr display)
    {
        this.display = display;
        root = XDefaultRootWindow(display);
        pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
    }

    private delegate int ErrorHandler(IntPtr display, IntPtr error);

    public static XDisplay Open(string name)
    {
        XSetErrorHandler(IgnoreErrors);
        var d = XOpenDisplay(name);
        return d == IntPtr.Zero ? throw new InvalidOperationException($"cannot open X display {name}") : new XDisplay(d);
    }

    /// <summary>The screen position of the top-left corner of the process's window, or null while it has none.</summary>
    public (int X, int Y)? WindowOf(int pid)
    {
        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
        {
            return null;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (nuint)(ulong)Marshal.ReadInt64(children, i * sizeof(ulong));
                if (PidOf(window) == pid && XTranslateCoordinates(display, window, root, 0, 0, out var x, out var y, out _) != 0)
                {
                    return (x, y);
                }
            }

            return null;
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                XFree(children);
            }
        }
    }

    /// <summary>The colour shown on the screen at a point, as 0xRRGGBB.</summary>
    public uint PixelAt(int x, int y)
    {
        var image = XGetImage(display, root, x, y, 1, 1, ~(nuint)0, ZPixmap);
        if (image == IntPtr.Zero)
        {
            return 0;
        }

        var pixel = (uint)(XGetPixel(image, 0, 0) & 0xFFFFFF);
        XDestroyImage(image);
        return pixel;
    }

    /// <summary>The screen's pixels in a rectangle, read in one request.</summary>
    public WindowPicture? Snapshot(int x, int y, int width, int height)
    {
        var image = XGetImage(display, root, x, y, (uint)width, (uint)height, ~(nuint)0, ZPixmap);
        return image == IntPtr.Zero ? null : new WindowPicture(image);
    }

    public void Dispose() => XCloseDisplay(display);

    internal static uint Pixel(IntPtr image, int x, int y) => (uint)(XGetPixel(image, x, y) & 0xFFFFFF);

    internal static void Destroy(IntPtr image) => XDestroyImage(image);

    private long PidOf(nuint window)
    {
        var status = XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal,
            out _, out var format, out var items, out _, out var data);
        try
        {
            // Format-32 properties come back as C longs.
            return status == 0 && format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero)
            {
                XFree(data);
            }
        }
    }

    [DllImport(Xlib)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Xlib)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(Xlib)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(Xlib)]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(Xlib)]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    [DllImport(Xlib)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(Xlib)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport(Xlib)]
    private static extern int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [DllImport(Xlib)]
    private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [DllImport(Xlib)]
    private static extern nuint XGetPixel(IntPtr image, int x, int y);

    [DllImport(Xlib)]
    private static extern int XDestroyImage(IntPtr image);

    [DllImport(Xlib)]
    private static extern int XFree(IntPtr data);
}

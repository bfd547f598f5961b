using System.Reflection;
using System.Runtime.InteropServices;

namespace Zestora.Desktop;

/// <summary>
/// The few calls into MonoGame's bundled SDL2 that MonoGame does not expose. Each one is optional:
/// where the library or the call is missing, the host goes on without it.
/// </summary>
internal static partial class SdlNative
{
    private const string Library = "SDL2";

    static SdlNative() => NativeLibrary.SetDllImportResolver(typeof(SdlNative).Assembly, Resolve);

    /// <summary>Sets an SDL hint; false when SDL can't be reached.</summary>
    public static bool TrySetHint(string name, string value)
    {
        try
        {
            return SDL_SetHint(name, value) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Has SDL call <paramref name="watch"/> with every event as it is queued; false when SDL can't be reached.</summary>
    public static unsafe bool TryAddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> watch)
    {
        try
        {
            SDL_AddEventWatch(watch, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The window's drawable size in pixels (larger than its size in points on a high-DPI screen).</summary>
    public static bool TryGetDrawableSize(IntPtr window, out int width, out int height)
    {
        width = height = 0;
        if (window == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            SDL_GL_GetDrawableSize(window, out width, out height);
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The first display's area that windows may take (the screen less any panels), in points.</summary>
    public static bool TryGetUsableBounds(out int width, out int height)
    {
        width = height = 0;
        try
        {
            if (SDL_GetDisplayUsableBounds(0, out var rect) != 0)
            {
                return false;
            }

            (width, height) = (rect.W, rect.H);
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Sets the window's icon from straight-alpha RGBA pixels.</summary>
    public static bool TrySetIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        if (window == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                // SDL_PIXELFORMAT_ABGR8888 is R, G, B, A in memory on little-endian machines.
                var format = BitConverter.IsLittleEndian ? 0x16762004u : 0x16462004u;
                var surface = SDL_CreateRGBSurfaceWithFormatFrom(pin.AddrOfPinnedObject(), width, height, 32, width * 4, format);
                if (surface == IntPtr.Zero)
                {
                    return false;
                }

                SDL_SetWindowIcon(window, surface);
                SDL_FreeSurface(surface);
                return true;
            }
            finally
            {
                pin.Free();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Whether the window is minimised or hidden, so nothing it draws can be seen.</summary>
    public static bool IsOutOfSight(IntPtr window)
    {
        const uint hidden = 0x8, minimized = 0x40;
        try
        {
            return window != IntPtr.Zero && (SDL_GetWindowFlags(window) & (hidden | minimized)) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The name of the GL renderer of the current context (GL_RENDERER), or null when it can't be asked.</summary>
    public static unsafe string? GlRenderer()
    {
        const uint renderer = 0x1F01;
        try
        {
            var getString = (delegate* unmanaged<uint, byte*>)SDL_GL_GetProcAddress("glGetString");
            var name = getString is null ? null : getString(renderer);
            return name is null ? null : Marshal.PtrToStringUTF8((IntPtr)name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads one row of the current context's back buffer, <paramref name="y"/> counted from the top,
    /// as RGBA bytes straight into <paramref name="into"/> (MonoGame's own read makes a copy of the rows
    /// each time); false when GL can't be asked, and nothing is read.
    /// </summary>
    public static unsafe bool TryReadBackBufferRow(int y, int backBufferHeight, Span<byte> into)
    {
        const uint rgba = 0x1908, unsignedByte = 0x1401;
        try
        {
            if (readPixels is null)
            {
                readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)SDL_GL_GetProcAddress("glReadPixels");
                if (readPixels is null)
                {
                    return false;
                }
            }

            fixed (byte* row = into)
            {
                // GL counts rows from the bottom.
                readPixels(0, backBufferHeight - 1 - y, into.Length / 4, 1, rgba, unsignedByte, row);
            }

            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static unsafe delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }

        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var candidate in candidates)
        {
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetHint(string name, string value);

    [LibraryImport(Library)]
    private static unsafe partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [LibraryImport(Library)]
    private static partial void SDL_GL_GetDrawableSize(IntPtr window, out int w, out int h);

    [LibraryImport(Library)]
    private static partial IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Library)]
    private static partial void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Library)]
    private static partial void SDL_FreeSurface(IntPtr surface);

    [LibraryImport(Library)]
    private static partial uint SDL_GetWindowFlags(IntPtr window);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr SDL_GL_GetProcAddress(string name);

    [LibraryImport(Library)]
    private static partial int SDL_GetDisplayUsableBounds(int displayIndex, out SdlRect rect);

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }
}

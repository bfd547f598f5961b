using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zestora.Desktop;

/// <summary>The system clipboard through MonoGame's bundled SDL2 (MonoGame itself has none).</summary>
internal static partial class SdlClipboard
{
    // SdlNative's static constructor installs the resolver that finds the bundled "SDL2".
    static SdlClipboard() => RuntimeHelpers.RunClassConstructor(typeof(SdlNative).TypeHandle);

    /// <summary>False when SDL can't be reached or refuses the text.</summary>
    public static bool TrySetText(string text)
    {
        try
        {
            return SDL_SetClipboardText(text) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("SDL2", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetClipboardText(string text);
}

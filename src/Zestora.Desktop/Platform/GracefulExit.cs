using System.Runtime.InteropServices;

namespace Zestora.Desktop;

/// <summary>
/// Ctrl+C in the terminal, or a polite kill, closes the window the normal way, so the engine shuts
/// down and the preferences are saved, instead of the process just ending.
/// </summary>
internal static class GracefulExit
{
    public static IDisposable OnTerminate(Microsoft.Xna.Framework.Game game)
    {
        void Close(PosixSignalContext context)
        {
            context.Cancel = true;
            game.Exit();
        }

        return new Registrations(
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Close),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close));
    }

    private sealed class Registrations(params PosixSignalRegistration[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all)
            {
                r.Dispose();
            }
        }
    }
}

/*
 * Starts the game through the dotnet host on the test's X display and hands the process to the
 * base class, along with the process id that owns its window.
 */
using System.Diagnostics;

namespace Zestora.Desktop.Tests.Window;

/// <summary>The real game, started as `dotnet Zestora.Desktop.dll` on a display; its window is its own.</summary>
public sealed class GameProcess : WindowedGame
{
    private GameProcess(Process process, string display)
        : base(process, display, "The game")
    {
    }

    public static GameProcess Start(XServer x, string dataDir, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var display = x.Display;
        Tools.Run(display, "xdpyinfo", "-display", display);
        // The caller's arguments come last: ["--mute"] yields the DLL, --data-dir, the directory,
        // then --mute.
        var start = StartInfo("dotnet", [DesktopBuild.Dll, "--data-dir", dataDir, .. args], display, environment);
        return new GameProcess(Process.Start(start)!, display);
    }

    /// <summary>
    /// dotnet runs the DLL inside its own process, so the started id is also the window owner's.
    /// </summary>
    protected override IReadOnlySet<int> WindowOwners(Process started) => new HashSet<int> { started.Id };
}

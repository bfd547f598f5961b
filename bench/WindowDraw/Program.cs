using System.Globalization;
using Zestora.WindowDraw;

// The window's draw, replayed with a real device: home, level map, board in play and the board
// settling after a long chain, each against an empty frame, in interleaved rounds. --list prints
// each scene's first draw list instead.
//   xvfb-run -a -s '-screen 0 1280x1024x24' dotnet run -c Release --project bench/WindowDraw -- [--rounds 5] [--frames 240] [--list]
var rounds = 5;
var frames = 240;
var list = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--list": list = true; break;
        default:
            Console.Error.WriteLine("usage: Zestora.WindowDraw [--rounds N] [--frames N] [--list]");
            return 2;
    }
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no DISPLAY: run it in a desktop session or under xvfb-run -a -s '-screen 0 1280x1024x24'");
    return 2;
}

using var window = new DrawBenchWindow(rounds, frames, list);
window.Run();
DrawReport.Write(Console.Out, window.Samples);
return 0;

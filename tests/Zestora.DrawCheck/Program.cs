using System.Globalization;
using Zestora.DrawCheck;

// Draws made-up and real frames both whole and as changes over the frame before, and compares the
// pixels frame by frame. Exit 0: the same everywhere; 1: a frame differs (saved as PNGs); 2: usage.
//   dotnet Zestora.DrawCheck.dll [--frames 90] [--out DIR]
var frames = 90;
var outFolder = Path.Join(Path.GetTempPath(), "zestora-draw-check");
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--out" when i + 1 < args.Length: outFolder = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: Zestora.DrawCheck [--frames N] [--out DIR]");
            return 2;
    }
}

using var window = new DrawCheckWindow(frames, outFolder);
window.Run();
if (window.Findings is null)
{
    Console.Error.WriteLine("the window closed before the check ran");
    return 1;
}

Console.WriteLine($"the back buffer keeps the frame last presented: {window.KeepsFrames}");
window.Findings.ForEach(Console.WriteLine);
Console.WriteLine(window.AllEqual ? "every frame the same both ways" : "some frames differ");
return window.AllEqual ? 0 : 1;

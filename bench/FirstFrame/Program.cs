using Zestora.FirstFrame;

// Without --measure: the empty window, the anchor (--fps N caps its frames as the game caps its own).
// With --measure: start it and the game in turns and time both; see StartupMeasure.
if (args.Length > 0 && args[0] == "--measure")
{
    return StartupMeasure.Run(args[1..]);
}

var fps = args.Length > 1 && args[0] == "--fps" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60;
using var window = new EmptyWindow(fps);
window.Run();
return 0;

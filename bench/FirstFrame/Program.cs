using Zestora.FirstFrame;

// Without arguments: the empty window, the anchor. With --measure: start it and the game in turns
// and time each from process start to its first drawn frame.
if (args.Length > 0 && args[0] == "--measure")
{
    return StartupMeasure.Run(args[1..]);
}

using var window = new EmptyWindow();
window.Run();
return 0;

using System.Diagnostics;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// A frame drawn only where it differs from the one before comes out exactly as the frame drawn
/// whole: the draw check replays made-up frames (things that move, turn, fade, flip, change text,
/// come and go mid-list, cross the edges, a random walk of them) and the real home screen, level
/// map and board, both ways, with a real device, and compares every frame's pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PartialDrawWindowTests(XServer x) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    private readonly string outFolder = Directory.CreateTempSubdirectory("zestora-draw-check-").FullName;

    public void Dispose() => Directory.Delete(outFolder, recursive: true);

    [WindowFact]
    public void Drawing_only_what_changed_leaves_every_pixel_as_drawing_the_frame_whole()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopBuild.DrawCheckDll, "--frames", "60", "--out", outFolder })
        {
            start.ArgumentList.Add(a);
        }

        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ZESTORA_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        start.Environment["DISPLAY"] = x.Display;
        using var check = Process.Start(start)!;
        var output = check.StandardOutput.ReadToEndAsync();
        var errors = check.StandardError.ReadToEndAsync();
        if (!check.WaitForExit(Patience))
        {
            check.Kill(entireProcessTree: true);
            Assert.Fail($"the draw check did not finish within {Patience.TotalMinutes} minutes:\n{output.Result}");
        }

        var said = $"{output.Result}\n{errors.Result}";

        // Under Xvfb the GL is Mesa's software rasterizer, which keeps the back buffer: the frames in part must have been drawn.
        Assert.Contains("the back buffer keeps the frame last presented: True", said);
        Assert.Matches(@"home, idle: \d+ frames, [1-9]\d* drawn in part, 0 differ", said);
        Assert.Matches(@"board, in play: \d+ frames, [1-9]\d* drawn in part, 0 differ", said);
        Assert.True(check.ExitCode == 0, said);
    }
}

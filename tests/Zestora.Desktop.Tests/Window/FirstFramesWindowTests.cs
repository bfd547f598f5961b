using System.Diagnostics;
using Zestora.FirstFrame;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The first two seconds of a start, looked at as often as the screen can be read (about every
/// frame): no frame shows a half-made picture — content in the upper half over a black lower part,
/// as a frame presented before the window has its final size does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstFramesWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Step = 6;
    private static readonly TimeSpan Watch = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    private readonly XServer x;
    private readonly string dataDir = Directory.CreateTempSubdirectory("zestora-first-frames-").FullName;

    public FirstFramesWindowTests(XServer x) => this.x = x;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void No_frame_of_the_first_two_seconds_is_half_made()
    {
        using var game = GameProcess.Start(x, dataDir, ["--mute"]);
        using var screen = XDisplay.Open(x.Display);
        var clock = Stopwatch.StartNew();
        Stopwatch? sinceContent = null;
        var looks = 0;
        var bad = new List<string>();
        while (sinceContent is null || sinceContent.Elapsed < Watch)
        {
            Assert.True(clock.Elapsed < WindowTimeout, $"no picture in the window within {WindowTimeout.TotalSeconds} s:\n{game.ErrorOutput}");
            if (game.Pid is not { } pid || screen.WindowOf(pid) is not { } at)
            {
                Thread.Sleep(5);
                continue;
            }

            using var picture = screen.Snapshot(at.X, at.Y, Width, Height);
            if (picture is null)
            {
                continue;
            }

            var (upper, lowerBlack) = Look(picture);
            if (upper > 0.5)
            {
                sinceContent ??= Stopwatch.StartNew();
                looks++;
                if (lowerBlack > 0.9)
                {
                    bad.Add($"{clock.Elapsed.TotalMilliseconds:F0} ms: upper half {upper:P0} drawn, lower quarter {lowerBlack:P0} black");
                }
            }
        }

        Assert.True(looks >= 20, $"only {looks} looks at the window in {Watch.TotalSeconds} s");
        Assert.True(bad.Count == 0, $"{bad.Count} of {looks} frames were half-made:\n{string.Join('\n', bad)}");
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(15)));
    }

    // The share of the upper half that shows something (neither black nor the bar colour), and of the lowest quarter that is black.
    private static (double Upper, double LowerBlack) Look(WindowPicture picture)
    {
        int drawn = 0, upper = 0, black = 0, lower = 0;
        for (var y = 0; y < Height; y += Step)
        {
            for (var x = 0; x < Width; x += Step)
            {
                var p = picture.Pixel(x, y);
                if (y < Height / 2)
                {
                    upper++;
                    drawn += p != 0 && p != 0x0C0A10 ? 1 : 0;
                }
                else if (y >= Height * 3 / 4)
                {
                    lower++;
                    black += p == 0 ? 1 : 0;
                }
            }
        }

        return (drawn / (double)upper, black / (double)lower);
    }
}

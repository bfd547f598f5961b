using System.Diagnostics;
using Xunit.Abstractions;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The board in the real window at its opening size, played with the mouse through xte. A fresh
/// data folder is a first game, whose tutorial row (row 3, columns 1 to 5, all of one kind) is a
/// chain whatever the seed; three of it are dragged and let go. The screenshots before, during
/// and after the drag are kept in the temporary folder's "zestora-board-window", to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardWindowTests : IDisposable
{
    // At 540×960 a world unit (the camera shows 19.2) is 50 pixels, the world's origin mid-window.
    // Resting fruits of row 3 sit at world y −0.84; columns 1 to 3 at x −2.53, −1.29 and 0.
    private const int RowY = 480 + 42;
    private static readonly int[] ColumnX = [270 - 126, 270 - 65, 270];

    private const int Half = 14;
    private const int StepsPerLink = 8;

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "zestora-board-window");
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(8);

    private readonly XServer x;
    private readonly ITestOutputHelper output;
    private readonly string dataDir = Directory.CreateTempSubdirectory("zestora-board-").FullName;

    public BoardWindowTests(XServer x, ITestOutputHelper output)
    {
        this.x = x;
        this.output = output;
    }

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void A_chain_of_three_dragged_with_the_mouse_is_drawn_linked_and_bursts_when_let_go()
    {
        using var game = GameProcess.Start(x, dataDir, ["--mute", "--screen", "play", "--level", "1", "--seed", "7"]);
        game.WaitForWindow(WindowTimeout);
        var first = Shot(game);

        // The tutorial's hint: the board dims around its row once the run is under way (and the
        // start sequence's "Go!" over the row is gone).
        var (_, before) = ShotUntil("before", game,
            p => p.Brightness(Beside) < 0.7 * first.Brightness(Beside) && ColumnX.All(c => RedPixels(p, c) > 150), Settle);
        Assert.True(before.Brightness(Beside) < 0.7 * first.Brightness(Beside), "the tutorial never dimmed the board");
        foreach (var column in ColumnX)
        {
            // Strawberry red, undimmed; the tutorial's hand may be passing over part of it.
            Assert.True(RedPixels(before, column) > 150, $"no bright tutorial fruit at x {column}");
        }

        Assert.True(LinePixels(before, 0) < 30 && LinePixels(before, 1) < 30, "gold between the fruits before any drag");
        game.Press(ColumnX[0], RowY);
        Glide(game, ColumnX[0], ColumnX[1]);
        Glide(game, ColumnX[1], ColumnX[2]);
        var (_, during) = ShotUntil("during", game, p => LinePixels(p, 0) > 90 && LinePixels(p, 1) > 90, Settle);

        Assert.True(LinePixels(during, 0) > 90, "no link line between the first two fruits");
        Assert.True(LinePixels(during, 1) > 90, "no link line between the second and third fruits");
        Assert.True(during.Brightness(Beside) > 1.5 * before.Brightness(Beside), "linking the second fruit did not lift the tutorial's dimming");

        game.Release();
        // The lines go at the end of the release frame, the fruits' bursts play for half a second.
        var (_, after) = ShotUntil("after", game,
            p => ColumnX.All(c => p.CountChanged(during, Cell(c)) > 150) && LinePixels(p, 0) + LinePixels(p, 1) < 60, Settle);

        foreach (var column in ColumnX)
        {
            Assert.True(after.CountChanged(during, Cell(column)) > 150, $"the fruit at x {column} did not burst");
        }

        Assert.True(LinePixels(after, 0) + LinePixels(after, 1) < 60, "the link lines stayed after the release");

        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
    }

    private static PixelRect Cell(int column) => new(column - Half, RowY - Half, 2 * Half, 2 * Half);

    private static int RedPixels(Picture p, int column) =>
        Cell(column).Pixels().Count(pixel => p.At(pixel.X, pixel.Y) is var (r, g, b) && r > 180 && g < 110 && b < 120);

    // Halfway between two linked fruits: the line's warm gold, from its edges to its pale core.
    private static int LinePixels(Picture p, int link)
    {
        var midX = (ColumnX[link] + ColumnX[link + 1]) / 2;
        var gold = 0;
        foreach (var (px, py) in new PixelRect(midX - 8, RowY - 4, 16, 8).Pixels())
        {
            var (r, g, b) = p.At(px, py);
            gold += r > 225 && g > 160 && b < r - 10 ? 1 : 0;
        }

        return gold;
    }

    // A fruit two rows up, outside the tutorial row.
    private static PixelRect Beside => new(ColumnX[1] - Half, RowY - 2 * 61 - Half, 2 * Half, 2 * Half);

    // Steps the held pointer from one fruit to the next, a little at a time, as a hand would.
    private static void Glide(GameProcess game, int fromX, int toX)
    {
        for (var step = 1; step <= StepsPerLink; step++)
        {
            game.MoveTo(fromX + (toX - fromX) * step / StepsPerLink, RowY);
            Thread.Sleep(25);
        }

        Thread.Sleep(100);
    }

    private static Picture Shot(GameProcess game) => Picture.Load(game.Screenshot());

    // Screenshots until one shows what is looked for (or time is up), and keeps the last one under
    // its name outside the data folder, which goes with the test.
    private (string File, Picture Picture) ShotUntil(string name, GameProcess game, Func<Picture, bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var file = game.Screenshot();
            var shot = Picture.Load(file);
            if (done(shot) || clock.Elapsed > timeout)
            {
                Directory.CreateDirectory(ShotFolder);
                var kept = Path.Combine(ShotFolder, name + ".png");
                File.Copy(file, kept, overwrite: true);
                output.WriteLine($"{name}: {kept}");
                return (kept, shot);
            }

            Thread.Sleep(100);
        }
    }
}

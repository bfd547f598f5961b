using System.Diagnostics;
using Zestora.Desktop.Tests.Window;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Desktop.Tests.PlayThrough;

/// <summary>
/// Reads the board off a screenshot: each cell is compared with the eight fruit pictures, scaled
/// to the size the window draws them, over the pictures' opaque pixels. A resting fruit keeps its
/// column's x but may sit some pixels above or below where a fresh fill rests, as the stack
/// settles differently after each refill. A cell whose best match is poor (a fruit falling or
/// bursting, under a pop-up or an overlay, frozen) reads as unknown.
/// </summary>
public sealed class BoardReader
{
    public const int Columns = 7;
    public const int Rows = 7;
    public const int Unknown = 0;

    // Mean difference per opaque pixel, summed over red, green and blue, that still counts as the picture.
    private const double Match = 75;
    private const int PlayX = 2;
    private const int PlayY = 12;

    private readonly PlayThroughLayout layout;
    private readonly PictureLook[] looks;

    public BoardReader(PlayThroughLayout layout)
    {
        this.layout = layout;
        var root = GameTestHost.Art.AssetsRoot;
        looks = new PictureLook[GameAssets.FruitKinds + 1];
        for (var kind = 1; kind <= GameAssets.FruitKinds; kind++)
        {
            looks[kind] = PictureLook.Load(Path.Join(root, GameAssets.Fruits[kind]), layout.FruitSize, layout.FruitSize);
        }
    }

    /// <summary>The kind whose look each cell shows, [column, row], or <see cref="Unknown"/>.</summary>
    public int[,] Read(Picture shot)
    {
        var kinds = new int[Columns, Rows];
        for (var column = 0; column < Columns; column++)
        {
            for (var row = 0; row < Rows; row++)
            {
                var (kind, distance) = Closest(shot, layout.Cells[column, row]);
                kinds[column, row] = distance <= Match ? kind : Unknown;
            }
        }

        return kinds;
    }

    /// <summary>
    /// The board once it rests: after a chain the burst, the refill and the fall take a moment, so
    /// two readings alike with nearly every cell known (the last reading if none comes in 10 s).
    /// </summary>
    public int[,] ReadResting(WindowedGame game)
    {
        var clock = Stopwatch.StartNew();
        var last = Read(Picture.Load(game.Screenshot()));
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(300);
            var now = Read(Picture.Load(game.Screenshot()));
            if (Known(now) >= 44 && now.Cast<int>().SequenceEqual(last.Cast<int>()))
            {
                return now;
            }

            last = now;
        }

        return last;
    }

    public static int Known(int[,] kinds) => kinds.Cast<int>().Count(k => k != Unknown);

    /// <summary>The best-matching kind at a cell centre and how far off it is.</summary>
    public (int Kind, double Distance) Closest(Picture shot, (int X, int Y) centre)
    {
        var best = (Kind: Unknown, Distance: double.MaxValue);
        for (var kind = 1; kind < looks.Length; kind++)
        {
            var d = looks[kind].Distance(shot, centre, PlayX, PlayY);
            if (d < best.Distance)
            {
                best = (kind, d);
            }
        }

        return best;
    }
}

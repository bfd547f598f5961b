namespace Zestora.FirstFrame;

/// <summary>
/// What the settled home screen shows at a grid of points of the letterbox: only points that keep
/// their colour while it idles (nothing animates there), so a cover, even a faint one, or a
/// half-built frame shows as a miss.
/// </summary>
internal sealed class HomeLook
{
    private const int Columns = 9;
    private const int Rows = 16;
    private const int Steady = 4;
    private const int Tolerance = 8;

    private readonly List<(int X, int Y, uint Color)> points;

    private HomeLook(List<(int X, int Y, uint Color)> points) => this.points = points;

    public int Count => points.Count;

    /// <summary>Waits for the home screen to settle, then keeps the points that stay the same over a few looks.</summary>
    public static HomeLook Learn(XDisplay x, Session game)
    {
        Thread.Sleep(10_000);
        var looks = new List<uint[]>();
        var grid = Grid().ToList();
        for (var i = 0; i < 4; i++)
        {
            using var picture = game.Snapshot() ?? throw new InvalidOperationException("the game has no window");
            looks.Add(grid.Select(p => picture.Pixel(p.X, p.Y)).ToArray());
            Thread.Sleep(400);
        }

        var kept = new List<(int, int, uint)>();
        for (var i = 0; i < grid.Count; i++)
        {
            if (looks.All(l => Near(l[i], looks[0][i], Steady)))
            {
                kept.Add((grid[i].X, grid[i].Y, looks[0][i]));
            }
        }

        return kept.Count >= 40 ? new HomeLook(kept) : throw new InvalidOperationException($"only {kept.Count} steady points on the home screen");
    }

    public bool Shows(WindowPicture picture) => points.All(p => Near(picture.Pixel(p.X, p.Y), p.Color, Tolerance));

    // The letterbox of a 600×960 window is 540×960 from x = 30.
    private static IEnumerable<(int X, int Y)> Grid()
    {
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                yield return (30 + 30 + c * 60, 30 + r * 60);
            }
        }
    }

    private static bool Near(uint a, uint b, int tolerance)
    {
        for (var shift = 0; shift < 24; shift += 8)
        {
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > tolerance)
            {
                return false;
            }
        }

        return true;
    }
}

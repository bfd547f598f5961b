using System.Numerics;
using Zestora.Desktop.Tests.Window;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Desktop.Tests.PlayThrough;

/// <summary>
/// Where the parts of the three screens that a player uses lie in the game's window. The layouts
/// are deterministic, so each screen is built in the headless engine at the letterbox's size, its
/// objects are found by name and their places are carried into the window as the desktop host
/// maps its letterboxed view. The board's cells are where the fruits of a filled board rest.
/// </summary>
public sealed class PlayThroughLayout
{
    private readonly Letterbox box;

    private PlayThroughLayout(GameWindow window) => box = Letterbox.Fit(window.Width, window.Height);

    public (int X, int Y) PlayButton { get; private set; }

    /// <summary>The "energy / max" label on the home screen.</summary>
    public PixelRect EnergyLabel { get; private set; }

    public PixelRect BalanceLabel { get; private set; }

    public (int X, int Y) LevelOneMarker { get; private set; }

    /// <summary>How wide a level marker is drawn, in window pixels.</summary>
    public int MarkerSize { get; private set; }

    /// <summary>Cell centres, [column, row], row 0 at the bottom.</summary>
    public (int X, int Y)[,] Cells { get; } = new (int, int)[BoardReader.Columns, BoardReader.Rows];

    /// <summary>How wide a fruit is drawn, in window pixels.</summary>
    public int FruitSize { get; private set; }

    public PixelRect GameOverPanel { get; private set; }

    public (int X, int Y) CollectButton { get; private set; }

    public (int X, int Y) WatchButton { get; private set; }

    /// <summary>The game-over panel's score.</summary>
    public PixelRect ScorePlate { get; private set; }

    public static PlayThroughLayout Measure(GameWindow window)
    {
        var layout = new PlayThroughLayout(window);
        var size = layout.box;
        using (var host = new HeadlessHost(width: size.Width, height: size.Height))
        {
            GameScreens.Register(host.Engine, GameTestHost.Art);
            layout.MeasureHome(host);
            layout.MeasureMap(host);
            layout.MeasureBoard(host);
        }

        ProcessState.Reset();
        return layout;
    }

    private void MeasureHome(HeadlessHost host)
    {
        host.Load(ScreenNames.Welcome);
        PlayButton = Centre(UiRect("PlayButton"));
        EnergyLabel = UiRect("EnergyPlate/EnergyBar/Value");
        BalanceLabel = UiRect("BalancePlate/Value");
    }

    private void MeasureMap(HeadlessHost host)
    {
        host.Load(ScreenNames.SelectMap);
        host.RunFor(1f); // the markers pop in
        var markers = new List<MapInf>();
        Component.FindObjectsOfType(markers);
        var marker = markers.Single(m => m.Level == 1).transform;
        LevelOneMarker = World(marker.position);
        MarkerSize = (int)MathF.Round(marker.GetComponent<SpriteRenderer>()!.sprite!.size.X * marker.lossyScale.X * PixelsPerWorldUnit);
    }

    // A first game's board, as the real run will have: the tutorial row rests where any fruit would.
    private void MeasureBoard(HeadlessHost host)
    {
        GlobalValues.Maps = DefaultLevels.Build();
        GlobalValues.level = 1;
        host.Load(ScreenNames.Play);
        if (!host.RunUntil(BoardBot.BoardAtRest, 10f))
        {
            throw new InvalidOperationException("The headless board did not come to rest");
        }

        for (var column = 0; column < BoardReader.Columns; column++)
        {
            for (var row = 0; row < BoardReader.Rows; row++)
            {
                Cells[column, row] = World(BoardBot.At(column, row)!.transform.position);
            }
        }

        var fruit = BoardBot.At(0, 0)!.transform;
        FruitSize = (int)MathF.Round(fruit.GetComponent<SpriteRenderer>()!.sprite!.size.X * fruit.lossyScale.X * PixelsPerWorldUnit);

        var panel = GameObject.FindWithTag(Camera.MainCameraTag)!.GetComponent<GameOver>()!.GameOverUI.transform.Find("Panel")!;
        GameOverPanel = Rect((RectTransform)panel);
        CollectButton = Centre(Rect((RectTransform)panel.Find("Collect")!));
        WatchButton = Centre(Rect((RectTransform)panel.Find("Watch")!));
        ScorePlate = Rect((RectTransform)panel.Find("ScorePlate")!);
    }

    private float PixelsPerWorldUnit => box.Height / (2f * Camera.main!.orthographicSize);

    private PixelRect UiRect(string path)
    {
        var rt = GameObject.Find("Canvas")!.transform.Find(path) as RectTransform ?? throw new InvalidOperationException($"No {path} on the canvas");
        return Rect(rt);
    }

    // Canvas units → engine screen pixels (origin bottom-left) → window pixels (origin top-left).
    private PixelRect Rect(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var scale = box.Height / Canvas.ReferenceHeight;
        var (x0, y0) = Window(new Vector2(corners[0].X, corners[0].Y) * scale);
        var (x1, y1) = Window(new Vector2(corners[2].X, corners[2].Y) * scale);
        return new PixelRect(Math.Min(x0, x1), Math.Min(y0, y1), Math.Abs(x1 - x0), Math.Abs(y1 - y0));
    }

    private (int X, int Y) World(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return Window(new Vector2(p.X, p.Y));
    }

    private (int X, int Y) Window(Vector2 screen) =>
        ((int)MathF.Round(box.X + screen.X), (int)MathF.Round(box.Y + box.Height - screen.Y));

    private static (int X, int Y) Centre(PixelRect r) => (r.X + r.Width / 2, r.Y + r.Height / 2);
}

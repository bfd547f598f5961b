using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The board in the world: its frame, and under "screenscale" the floor and the two walls the
/// fruit bodies rest against. The 7 × 7 board sits where the header and time bar leave room,
/// with fruits shown at 128 canvas units, a little more than a column apart.
/// </summary>
public static class BoardStage
{
    /// <summary>Drawn above the normal board, and above the tutorial's dimming.</summary>
    public const string EffectsLayer = "boardfx";

    /// <summary>World units per local unit of the board: columns are about 0.67 local units apart.</summary>
    public const float Scale = 1.9f;

    /// <summary>Where the floor's top lies in the world; the board's local origin.</summary>
    public static readonly Vector3 Origin = new(0f, -5.06f, 0f);

    /// <summary>A fruit picture (256 pixels) shown 128 canvas units (1.28 world units) wide.</summary>
    public const float FruitPixelsPerUnit = 256f / (1.28f / Scale);

    private static readonly Vector3 FramePosition = new(0f, -0.8f, 0f);

    /// <summary>
    /// Where fruits may show, in the world: below the frame's top edge (its picture leaves 2 % of
    /// its width clear around it), so a refill slides in from under the edge instead of falling
    /// past the time bar.
    /// </summary>
    public static Rect FruitClip { get; } = FrameClip();
    private const float WallHeight = 40f;

    public static GameObject Build(LayoutContext ctx)
    {
        SortingLayers.Add(fruitSpawn.TutorialLayer);
        SortingLayers.Add(EffectsLayer);

        var frame = new GameObject("BoardFrame");
        frame.transform.localPosition = FramePosition;
        var look = frame.AddComponent<SpriteRenderer>();
        look.sprite = ctx.Art.Sprite(GameAssets.BoardFrame);
        look.sortingOrder = -100;

        var board = new GameObject("screenscale");
        board.transform.localPosition = Origin;
        board.transform.localScale = new Vector3(Scale, Scale, 1f);

        // The columns run from −2 to 2.02; a fruit's body is 0.32 in radius.
        Wall(board, "Floor", new Vector2(0.01f, -0.5f), new Vector2(6f, 1f));
        Wall(board, "WallLeft", new Vector2(-2.84f, WallHeight * 0.5f - 1f), new Vector2(1f, WallHeight));
        Wall(board, "WallRight", new Vector2(2.86f, WallHeight * 0.5f - 1f), new Vector2(1f, WallHeight));

        ctx.Board.Screenscale = board;
        return board;
    }

    private static Rect FrameClip()
    {
        var frame = GameAssets.Picture(GameAssets.BoardFrame);
        var top = FramePosition.Y + frame.Height / 100f * 0.5f - frame.Width / 100f * 0.02f;
        return Rect.MinMax(-100f, -100f, 100f, top);
    }

    private static void Wall(GameObject board, string name, Vector2 center, Vector2 size)
    {
        var wall = new GameObject(name);
        wall.transform.SetParent(board.transform, false);
        wall.transform.localPosition = new Vector3(center, 0f);
        wall.AddComponent<BoxCollider2D>().size = size;
    }
}

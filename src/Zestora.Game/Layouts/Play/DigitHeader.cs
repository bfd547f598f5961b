using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The header bar across the top of the board screen, in the world: level, target and score in
/// digit images (<see cref="NumberShow"/>), with their captions on the canvas; the score turns
/// gold at the target (<see cref="TargetWatch"/>). Each row's higher
/// digits are children of its units digit, one digit further left each, so the row moves as one.
/// </summary>
public static class DigitHeader
{
    private const int SortingOrder = 100;

    // Digits are drawn at 96×128 and shown at 48×64 canvas units, a little overlapped.
    private const float DigitPixelsPerUnit = 200f;
    private const float DigitAdvance = 0.42f;
    private const float DigitY = 8.3f;

    // World x of the captions, over where each number sits for its usual length.
    private const float LevelCaptionX = -2.5f;
    private const float TargetCaptionX = -0.53f;
    private const float ScoreRowX = 1.6f;
    private const float ScoreCaptionX = 2.6f;

    public static NumberShow Build(LayoutContext ctx)
    {
        var header = new GameObject("Header");
        var bar = Renderer(header.transform, "HudBar", ctx.Art.Sprite(GameAssets.HudBar), Vector3.Zero, SortingOrder);
        bar.transform.localPosition = new Vector3(0f, CameraRig.OrthographicSize - bar.size.Y * 0.5f, 0f);

        var show = header.AddComponent<NumberShow>();
        foreach (var digit in GameAssets.Digits)
        {
            show.levelrender.Add(ctx.Art.Sprite(digit, DigitPixelsPerUnit));
        }

        Row(show.level, header.transform, "Level", 2, new Vector3(-2.45f, DigitY, 0f), show.levelrender[0]);
        show.level[1].sprite = null; // a one-digit level leaves the tens digit as it is: blank
        Row(show.targerScore, header.transform, "Target", 5, new Vector3(0.15f, DigitY, 0f), show.levelrender[0]);
        var scoreRow = new GameObject("ScoreRow").transform;
        scoreRow.SetParent(header.transform, worldPositionStays: false);
        scoreRow.localPosition = new Vector3(ScoreRowX, DigitY, 0f);
        Row(show.scoreobj, scoreRow, "Score", 5, new Vector3(1.345f, 0f, 0f), show.levelrender[0]);
        header.AddComponent<TargetWatch>().digits = show.scoreobj;

        Caption(ctx, "LevelCaption", "LEVEL", LevelCaptionX);
        Caption(ctx, "TargetCaption", "TARGET", TargetCaptionX);
        Caption(ctx, "ScoreCaption", "SCORE", ScoreCaptionX);
        return show;
    }

    private static void Row(List<SpriteRenderer> row, Transform parent, string name, int digits, Vector3 unitsPosition, Sprite zero)
    {
        var units = Renderer(parent, name + "Digit0", zero, unitsPosition);
        row.Add(units);
        for (var i = 1; i < digits; i++)
        {
            row.Add(Renderer(units.transform, name + "Digit" + i, zero, new Vector3(-DigitAdvance * i, 0f, 0f)));
        }
    }

    private static SpriteRenderer Renderer(Transform parent, string name, Sprite sprite, Vector3 localPosition, int order = SortingOrder + 1)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = localPosition;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        return renderer;
    }

    // Canvas x of a world x: both are centred on the window and 100 canvas units make a world unit.
    private static void Caption(LayoutContext ctx, string name, string text, float worldX)
    {
        var top = CameraRig.OrthographicSize;
        var y = -(top - 9.08f) * 100f;
        UiLabel.Outlined(ctx.CanvasRoot, name, text, new Vector2(worldX * 100f, y), new Vector2(240f, 50f), 34f, UiRect.Top);
    }
}

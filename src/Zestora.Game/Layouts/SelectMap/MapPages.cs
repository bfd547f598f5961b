using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The level map in the world: the background, the page panel, six pages of sixteen markers (built
/// by <see cref="Data"/> from the marker template), the arrows and page dots under the panel, the
/// back button in the top-left corner and the title ribbon. The pages are scaled so the table's
/// positions, 0.88 and 1 apart, sit about 200 and 230 canvas units apart on screen.
/// </summary>
public static class MapPages
{
    public const float PageScale = 2.3f;
    public const string MarkerName = "xing";

    // The table's columns are centred on −0.04 and its rows on 0.06: shifted so the grid's middle is at (0, 0.4).
    private static readonly Vector3 PagePosition = new(0.04f * PageScale, 0.4f - 0.06f * PageScale, 0f);
    private static readonly Vector3 PanelPosition = new(0f, 0.4f, 0f);
    private const float PanelPixelsPerUnit = 1440f / 9.8f;

    // A marker (256 pixels) shown 200 canvas units across; its cream centre's middle lies 0.075 above the picture's.
    private const float MarkerPixelsPerUnit = 256f / (2f / PageScale);
    private const float NumberY = 0.075f;
    // Digits at twice their shown size: a 72-pixel cell is 0.157 across, just inside the 0.16
    // between the two digits of a number, and each digit keeps clear of its cell's sides.
    private const float DigitPixelsPerUnit = 2f * 100f * PageScale;
    private const float TensX = -0.16f;

    private const float ControlsY = -5.7f;
    private const float ArrowX = 3.7f;
    private const float DotSpacing = 0.55f;
    private static readonly Vector3 BackPosition = new(-4.45f, 8.45f, 0f);

    private static readonly Lazy<AnimationClip> PopIn = new(() => new AnimationClip("PopIn")
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.4f), new Keyframe(0.16f, 1.08f, Ease.OutQuad), new Keyframe(0.26f, 1f, Ease.InOutQuad)));

    public static selectMapMove Build(LayoutContext ctx)
    {
        var art = ctx.Art;
        WorldSprite.Create("MapBackground", null, art.Sprite(GameAssets.BackgroundMap), order: -100);
        WorldSprite.Create("PagePanel", null, art.Sprite(GameAssets.PanelPage, PanelPixelsPerUnit), order: -50, position: PanelPosition);

        var pages = new GameObject("Pages");
        pages.transform.localPosition = PagePosition;
        var groups = new GameObject[6];
        for (var i = 0; i < groups.Length; i++)
        {
            groups[i] = new GameObject($"Group{i}");
            groups[i].transform.SetParent(pages.transform, false);
            groups[i].transform.localScale = new Vector3(PageScale, PageScale, 1f);
            groups[i].AddComponent<GroupMove>();
            groups[i].SetActive(i == 0);
        }

        var data = new GameObject("MapData").AddComponent<Data>();
        data.parent = groups;
        data.ObjMap = Marker(ctx, pages.transform);
        data.MapStar = Array.ConvertAll(GameAssets.MapMarkers, p => art.Sprite(p, MarkerPixelsPerUnit));
        data.Number = Array.ConvertAll(GameAssets.MapDigits, p => art.Sprite(p, DigitPixelsPerUnit));

        var controls = new GameObject("PageControls");
        controls.transform.localPosition = new Vector3(0f, ControlsY, 0f);
        Button(art, controls.transform, selectMapMove.ReviewName, GameAssets.ArrowPrevious, new Vector3(-ArrowX, 0f, 0f), 150f);
        Button(art, controls.transform, selectMapMove.NextName, GameAssets.ArrowNext, new Vector3(ArrowX, 0f, 0f), 150f);
        var dotSprites = Array.ConvertAll(GameAssets.PageIndicators, p => art.Sprite(p, 64f / 0.4f));
        var dots = new SpriteRenderer[groups.Length];
        for (var i = 0; i < dots.Length; i++)
        {
            var x = (i - (dots.Length - 1) * 0.5f) * DotSpacing;
            dots[i] = WorldSprite.Create($"Dot{i}", controls.transform, dotSprites[i == 0 ? 1 : 0], order: 1, position: new Vector3(x, 0f, 0f));
        }

        var back = Button(art, null, selectMapMove.BackName, GameAssets.ButtonBack, BackPosition, 120f);
        var pressed = WorldSprite.Create("Pressed", back.transform, art.Sprite(GameAssets.ButtonBackPressed, 224f / 1.2f), order: 11).gameObject;
        pressed.SetActive(false);

        var header = Header(ctx);
        var move = data.gameObject.AddComponent<selectMapMove>();
        move.BackButton = [back, pressed];
        move.suo = header;
        move.stick = dots;
        move.stickrsprite = dotSprites;
        move.Group = groups;
        move.LoadingText = ctx.LoadingOverlay.gameObject;

        // The back key goes home from here, as the back button does.
        data.gameObject.AddComponent<EscapeEvent>().sceneName = ScreenNames.Welcome;
        return move;
    }

    // The template: the marker picture with its touch circle; the number and, under it, the tens digit.
    private static GameObject Marker(LayoutContext ctx, Transform parent)
    {
        var marker = WorldSprite.Create(MarkerName, parent, ctx.Art.Sprite(GameAssets.MarkerStars0, MarkerPixelsPerUnit));
        marker.gameObject.AddComponent<MapInf>();
        var touch = marker.gameObject.AddComponent<CircleCollider2D>();
        touch.radius = 0.36f;
        touch.offset = new Vector2(0f, 0.05f);
        touch.isTrigger = true;
        WorldSprite.Animate(marker.gameObject, PopIn.Value);

        var units = WorldSprite.Create("Number", marker.transform, ctx.Art.Sprite(GameAssets.MapDigit1, DigitPixelsPerUnit), order: 1,
            position: new Vector3(0f, NumberY, 0f));
        WorldSprite.Create("Tens", units.transform, ctx.Art.Sprite(GameAssets.MapDigit1, DigitPixelsPerUnit), order: 1,
            position: new Vector3(TensX, 0f, 0f));
        return marker.gameObject.MakeTemplate();
    }

    private static GameObject Button(GameArt art, Transform? parent, string name, string picture, Vector3 position, float shown)
    {
        var info = GameAssets.Picture(picture);
        var size = shown / 100f;
        var button = WorldSprite.Create(name, parent, art.Sprite(picture, info.Width / size), order: 10, position: position);
        var touch = button.gameObject.AddComponent<CircleCollider2D>();
        touch.radius = size * 0.45f;
        touch.isTrigger = true;
        return button.gameObject;
    }

    // The title ribbon; the screen's start "taps" the ribbon's title, which does nothing.
    private static GameObject Header(LayoutContext ctx)
    {
        var header = UiRect.Create("Header", ctx.CanvasRoot, new Vector2(0f, -150f), new Vector2(700f, 126f), UiRect.Top).gameObject;
        var ribbon = UiImage.Build(ctx, header.transform, "Ribbon", GameAssets.Ribbon, Vector2.Zero, new Vector2(700f, 126f));
        UiLabel.Outlined(ribbon.transform, "Title", "Select a level", new Vector2(0f, 8f), new Vector2(560f, 80f), 50f);
        return header;
    }
}

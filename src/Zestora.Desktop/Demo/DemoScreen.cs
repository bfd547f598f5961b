/*
 * Builds the demo scene in code: Build registers a sorting layer, sets up the camera rig, then
 * fills the world and the canvas. World objects are placed in small world units around the origin,
 * while canvas elements go through Place, which takes a center and size in canvas units. The
 * button's behaviour lives in DemoButton, which Build wires to the status label and a click sound.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>
/// A small screen that exercises the host end to end until the game's own screens take over:
/// world sprites on two layers, a body falling onto a floor, labels, and a button.
/// </summary>
internal sealed class DemoScreen : ScreenLayout
{
    public const string ScreenName = "demo";

    // Canvas units (1080 × 1920, origin lower-left); the window tests click and look here.
    public static readonly Vector2 ButtonCenter = new(540f, 420f);
    public static readonly Vector2 ButtonSize = new(640f, 208f);
    /// <summary>
    /// The label spans y 580 to 700, which leaves 56 units above the button's top edge at 524.
    /// </summary>
    public static readonly Vector2 StatusCenter = new(540f, 640f);
    public static readonly Vector2 StatusSize = new(900f, 120f);

    private const string FrontLayer = "DemoFront";

    private static readonly Color Background = new(0.16f, 0.2f, 0.3f);

    private readonly GameArt art;

    public DemoScreen(GameArt art) => this.art = art;

    public override string Name => ScreenName;

    public override void Build(Scene scene)
    {
        // Registered before BuildFruits, which refers to the layer by name.
        SortingLayers.Add(FrontLayer);
        var ctx = new LayoutContext(scene, art);
        CameraRig.Build(ctx, Background);

        BuildFruits();
        BuildFloorAndBody();

        var canvas = ctx.CanvasRoot;
        AddLabel(canvas, "Title", "<b>Zestora</b>", new Vector2(540f, 1680f), new Vector2(1000f, 200f), 120f, Color.white, outline: 6f);
        AddLabel(canvas, "Subtitle", "engine demo", new Vector2(540f, 1540f), new Vector2(1000f, 90f), 56f, new Color(1f, 0.85f, 0.4f), outline: 0f);
        var status = AddLabel(canvas, "Status", "Click the button", StatusCenter, StatusSize, 64f, Color.white, outline: 4f);

        var buttonObject = new GameObject("DemoButton");
        var rt = buttonObject.AddComponent<RectTransform>();
        rt.SetParent(canvas, false);
        Place(rt, ButtonCenter, ButtonSize);
        var image = buttonObject.AddComponent<Image>();
        image.sprite = art.Sprite(GameAssets.ButtonGreen);
        // Image and Button are added ahead of DemoButton because its Awake looks both up; without
        // the Button no click would be counted.
        buttonObject.AddComponent<Button>();
        var demo = buttonObject.AddComponent<DemoButton>();
        demo.status = status;
        demo.click = buttonObject.AddComponent<AudioSource>();
        demo.click.clip = art.Clip(GameAssets.SoundButton);
        // Keeps the sound for clicks alone, which DemoButton plays as one-shots.
        demo.click.playOnAwake = false;
        // The caption's parent is the button, so its center is measured from the button's
        // lower-left corner: half the size, (320, 104), is the middle.
        AddLabel(rt, "Caption", "<b>Click me</b>", ButtonSize * 0.5f, ButtonSize, 64f, Color.white, outline: 4f);
    }

    private void BuildFruits()
    {
        // Two layers: the later fruit of each pair is drawn over its neighbour by order, the
        // front row by layer.
        string[] fruits = [GameAssets.Fruit1, GameAssets.Fruit3, GameAssets.Fruit5, GameAssets.Fruit7];
        for (var i = 0; i < fruits.Length; i++)
        {
            var fruit = new GameObject($"Fruit {i + 1}");
            // Four fruits 1.6 apart sit at x -2.4, -0.8, 0.8 and 2.4, centered on 0; another entry
            // in the array would unbalance the row.
            fruit.transform.localPosition = new Vector3(-2.4f + 1.6f * i, 3.6f, 0f);
            var sr = fruit.AddComponent<SpriteRenderer>();
            sr.sprite = art.Sprite(fruits[i], 160f);
            sr.sortingOrder = i;
        }

        var front = new GameObject("Front fruit");
        front.transform.localPosition = new Vector3(0f, 2.9f, 0f);
        front.transform.localRotation = 15f;
        var frontRenderer = front.AddComponent<SpriteRenderer>();
        frontRenderer.sprite = art.Sprite(GameAssets.Fruit8, 140f);
        frontRenderer.sortingLayerName = FrontLayer;
    }

    private void BuildFloorAndBody()
    {
        var floor = new GameObject("Floor");
        floor.transform.localPosition = new Vector3(0f, -2.4f, 0f);
        floor.AddComponent<SpriteRenderer>().sprite = art.Sprite(GameAssets.TimeBarTrack, 200f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(8.8f, 0.56f);
        // A static body is not moved by gravity or by the ball landing on it.
        floor.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;

        var ball = new GameObject("Falling fruit");
        ball.transform.localPosition = new Vector3(0.3f, 1.8f, 0f);
        ball.AddComponent<SpriteRenderer>().sprite = art.Sprite(GameAssets.Fruit2, 200f);
        // With colliders centered on their objects, the ball's underside starts at 1.2 and the
        // floor's top is at -2.12, so it falls about 3.3 units.
        ball.AddComponent<CircleCollider2D>().radius = 0.6f;
        ball.AddComponent<Rigidbody2D>().gravityScale = 1f;
    }

    private static Label AddLabel(RectTransform parent, string name, string text, Vector2 center, Vector2 size, float fontSize, Color color, float outline)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        Place(rt, center, size);
        var label = go.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAlign.MiddleCenter;
        label.color = color;
        label.outlineWidth = outline;
        label.outlineColor = new Color(0.1f, 0.12f, 0.2f);
        // Keeps labels out of pointer hits; the caption covers the whole button and could
        // otherwise take its presses.
        label.raycastTarget = false;
        return label;
    }

    private static void Place(RectTransform rt, Vector2 center, Vector2 size)
    {
        // Both anchors on the parent's lower-left corner make sizeDelta the actual size, and the
        // middle pivot makes anchoredPosition the center. The button at (540, 420) sized 640 by
        // 208 thus spans x 220 to 860 and y 316 to 524.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
    }
}

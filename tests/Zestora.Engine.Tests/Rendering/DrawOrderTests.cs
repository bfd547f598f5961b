/*
 * Checks what one rendered frame turns into: the order of its draw commands and the position,
 * size, origin, colour and source rectangle they carry. A test makes a Stage, builds sprites or UI
 * elements with the private helpers, then calls stage.Frame() and reads the returned DrawList by
 * index. The helpers name the texture after the object, so Textures can reduce a frame to a list
 * of names. Tests with world sprites also call MainCamera, while those with UI alone do without a
 * camera. Expected UI pixels follow from the canvas scale, window height over 1920, so a 540 × 960
 * window halves canvas units.
 */
using System.Numerics;

namespace Zestora.Engine.Tests.Rendering;

public class DrawOrderTests
{
    [Fact]
    public void World_sprites_draw_by_layer_then_order_then_creation_and_skip_what_is_hidden()
    {
        using var stage = new Stage();
        MainCamera();
        SortingLayers.Add("fruittutorial");
        Sprite("a", SortingLayers.Default, 5);
        Sprite("tutorial", "fruittutorial", -10);
        Sprite("c", SortingLayers.Default, 5);
        Sprite("d", SortingLayers.Default, 0);
        Sprite("off", SortingLayers.Default, 1).enabled = false;
        Sprite("hidden", SortingLayers.Default, 2).gameObject.SetActive(false);

        // The layer outranks the order: "tutorial" comes last despite its -10. Within Default, d
        // (0) precedes a and c (both 5), whose tie falls to creation order.
        Assert.Equal(new[] { "d", "a", "c", "tutorial" }, Textures(stage.Frame()));
    }

    [Fact]
    public void Sprites_that_are_hidden_shown_and_destroyed_in_any_order_still_draw_in_creation_order()
    {
        using var stage = new Stage();
        MainCamera();
        // ToArray runs the lazy Select once, so exactly five sprites exist, created from a to e,
        // and the indexes below stay tied to them.
        var s = new[] { "a", "b", "c", "d", "e" }.Select(n => Sprite(n, SortingLayers.Default, 0)).ToArray();

        s[1].enabled = false;
        s[3].gameObject.SetActive(false);
        Assert.Equal(new[] { "a", "c", "e" }, Textures(stage.Frame()));

        // d returns before b does, with a frame between them, so an order based on when a sprite
        // was last shown would put b at the end. The expected list still has b first.
        s[3].gameObject.SetActive(true);
        Component.Destroy(s[0].gameObject);
        stage.Frame();
        s[1].enabled = true;
        Assert.Equal(new[] { "b", "c", "d", "e" }, Textures(stage.Frame()));
    }

    [Fact]
    public void Raising_a_sprite_to_a_later_layer_moves_it_to_the_front_and_an_unknown_layer_draws_as_Default()
    {
        using var stage = new Stage();
        MainCamera();
        SortingLayers.Add("fruittutorial");
        var a = Sprite("a", SortingLayers.Default, 0);
        Sprite("b", SortingLayers.Default, 0);
        // The order of -1 shows which layer the stray lands in: it precedes a and b only because
        // it is sorted among the Default sprites.
        Sprite("stray", "no such layer", -1);
        Assert.Equal(new[] { "stray", "a", "b" }, Textures(stage.Frame()));

        // The layer changes after a frame has already drawn the sprite, so an order remembered
        // from that frame must be brought up to date.
        a.sortingLayerName = "fruittutorial";
        Assert.Equal(new[] { "stray", "b", "a" }, Textures(stage.Frame()));
        Assert.Contains(stage.Warnings, w => w.Contains("no such layer"));
    }

    [Fact]
    public void Canvases_draw_over_the_world_by_sorting_order_with_children_after_their_parents()
    {
        using var stage = new Stage();
        MainCamera();
        // The canvas with the higher sorting order is created first, so creation order alone would
        // give the wrong result.
        var front = Stage.Canvas("front", sortingOrder: 1);
        var back = Stage.Canvas("back", sortingOrder: 0);
        var panel = Image("panel", front.transform);
        Image("child", panel.transform);
        // GetChild(0) is "child", which makes a chain three deep. The walk is depth first:
        // "grandchild" is drawn before "sibling", although "sibling" is nearer to the canvas.
        Image("grandchild", panel.transform.GetChild(0));
        Image("sibling", front.transform);
        Image("under", back.transform);
        // Even an order of 1000 does not lift a world sprite above a canvas whose sorting order is
        // 0.
        Sprite("world", SortingLayers.Default, 1000);

        Assert.Equal(new[] { "world", "under", "panel", "child", "grandchild", "sibling" }, Textures(stage.Frame()));
    }

    [Fact]
    public void Canvas_group_opacity_multiplies_down_nested_groups_into_each_element_colour()
    {
        using var stage = new Stage();
        var canvas = Stage.Canvas();
        var panel = Image("panel", canvas.transform);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Image("inner", panel.transform);
        inner.color = new Color(1f, 0f, 0f, 0.8f);
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = inner.gameObject.transform;
        var text = Stage.Element("caption", label, new Vector2(300f, 80f)).gameObject.AddComponent<Label>();
        text.text = "Go!";

        var commands = stage.Frame().Commands;

        Assert.Equal(0.5f, commands[0].Color.a, 5);
        // The image's own 0.8 times both groups: 0.8 × 0.5 × 0.5 = 0.2. The red channel stays at
        // 1, so opacity goes into alpha alone.
        Assert.Equal(0.2f, commands[1].Color.a, 5);
        Assert.Equal(1f, commands[1].Color.r);
        Assert.Equal(DrawKind.Text, commands[2].Kind);
        // The caption takes the two groups, 0.5 × 0.5 = 0.25, but not the 0.8 of the image it
        // hangs under: an element's own colour is not passed down.
        Assert.Equal(0.25f, commands[2].Color.a, 5);
    }

    [Fact]
    public void An_image_without_a_sprite_is_a_solid_rectangle_over_its_rect_in_window_pixels()
    {
        using var stage = new Stage(540, 960);
        var canvas = Stage.Canvas();
        var image = Stage.Image("backdrop", canvas.transform, Vector2.Zero, color: new Color(0.04f, 0.04f, 0.04f, 0.6f));
        image.rectTransform.Stretch();
        var corner = Stage.Image("corner", canvas.transform, new Vector2(200f, 100f));
        corner.rectTransform.anchorMin = corner.rectTransform.anchorMax = Vector2.Zero;
        corner.rectTransform.pivot = Vector2.Zero;
        corner.rectTransform.anchoredPosition = Vector2.Zero;

        var commands = stage.Frame().Commands;

        Assert.Equal(DrawKind.Rectangle, commands[0].Kind);
        Assert.Equal(new Vector2(270f, 480f), commands[0].Position); // the pivot, at the window's centre
        Assert.Equal(new Vector2(540f, 960f), commands[0].Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), commands[0].Origin);
        Assert.Equal(new Vector2(0f, 960f), commands[1].Position); // lower-left of the canvas is the window's bottom-left
        Assert.Equal(new Vector2(100f, 50f), commands[1].Size);
        // Window pixels and origins count downwards from the top while canvas units count upwards,
        // so a pivot of (0, 0) becomes an origin of (0, 1).
        Assert.Equal(new Vector2(0f, 1f), commands[1].Origin);
    }

    /// <summary>
    /// The bar is 400 units wide, 200 pixels at half scale, and spans 170 to 370. A quarter is 50
    /// pixels and 25 of the sprite's 100 source columns. Origin 0 fills from the left, with its
    /// left edge at 170; origin 1 fills from the right, with its left edge at 320 and its source
    /// starting at column 75.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, 0, 25, 50f)]
    [InlineData(1, 0.25f, 75, 25, 50f)]
    public void A_horizontally_filled_image_draws_that_share_of_its_sprite(int origin, float amount, int sourceX, int sourceWidth, float width)
    {
        using var stage = new Stage(540, 960);
        var bar = Image("timebar", Stage.Canvas().transform);
        bar.rectTransform.sizeDelta = new Vector2(400f, 40f);
        bar.type = ImageType.Filled;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;

        var c = stage.Frame().Commands[0];

        Assert.Equal(sourceX, c.SourceX);
        Assert.Equal(sourceWidth, c.SourceWidth);
        Assert.Equal(100, c.SourceHeight);
        Assert.Equal(width, c.Size.X, 3);
        Assert.Equal(origin == 0 ? 270f - 100f : 270f + 100f - width, c.Position.X, 3);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        using var stage = new Stage(1080, 1920);
        var image = Stage.Image("dialog", Stage.Canvas().transform, new Vector2(600f, 300f));
        // The full name is needed because the helper method Sprite hides the type of that name
        // inside this class. A border of 30 on each side cuts the 90 × 90 source into nine cells
        // of 30 × 30.
        image.sprite = global::Zestora.Engine.Sprite.Create("panel.png", 0, 0, 90, 90, new Vector2(0.5f, 0.5f), border: new Vector4(30, 30, 30, 30));
        image.type = ImageType.Sliced;

        var commands = stage.Frame().Commands;

        Assert.Equal(9, commands.Length);
        Assert.Equal(new Vector2(30f, 30f), commands[0].Size); // lower-left corner
        // Source rows count from the top of the texture, so the lower-left cell starts at row 60
        // and the upper-right one at row 0.
        Assert.Equal((0, 60, 30, 30), (commands[0].SourceX, commands[0].SourceY, commands[0].SourceWidth, commands[0].SourceHeight));
        // What the borders leave over: 600 - 2 × 30 = 540 wide and 300 - 2 × 30 = 240 high.
        Assert.Equal(new Vector2(540f, 240f), commands[4].Size); // the middle
        Assert.Equal(new Vector2(30f, 30f), commands[8].Size); // upper-right corner
        Assert.Equal((60, 0), (commands[8].SourceX, commands[8].SourceY));
    }

    [Fact]
    public void A_sprite_mirrored_by_flip_or_negative_scale_keeps_its_place_about_the_pivot()
    {
        using var stage = new Stage(540, 960);
        MainCamera();
        var flipped = Sprite("flipped", SortingLayers.Default, 0);
        flipped.sprite = global::Zestora.Engine.Sprite.Create("flipped", 0, 0, 100, 100, new Vector2(0f, 0.5f));
        flipped.flipX = true;
        var mirrored = Sprite("mirrored", SortingLayers.Default, 1);
        mirrored.sprite = flipped.sprite;
        mirrored.transform.localScale = new Vector3(-1f, 1f, 1f);

        var commands = stage.Frame().Commands;

        // Both extend one unit to the left of the pivot at the window centre.
        Assert.True(commands[0].FlipX);
        // The pivot at the sprite's left edge becomes an origin at the right edge once the picture
        // is mirrored, which keeps the pivot on the same pixel.
        Assert.Equal(new Vector2(1f, 0.5f), commands[0].Origin);
        Assert.Equal(new Vector2(270f, 480f), commands[0].Position);
        // A negative X scale arrives as a vertical flip plus a half turn, which together equal a
        // horizontal mirror. Abs is there because π and -π are the same turn.
        Assert.True(commands[1].FlipY);
        Assert.Equal(MathF.PI, MathF.Abs(commands[1].Rotation), 4);
        Assert.Equal(new Vector2(270f, 480f), commands[1].Position);
    }

    /// <summary>
    /// Lists the commands in drawing order by texture; a command without one, such as text, appears
    /// under the name of its kind.
    /// </summary>
    private static string[] Textures(DrawList list)
    {
        var names = new List<string>();
        foreach (var c in list.Commands)
        {
            names.Add(c.Texture ?? c.Kind.ToString());
        }

        return names.ToArray();
    }

    private static void MainCamera() => new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();

    /// <summary>
    /// Creates the object at once, so the order of calls is the creation order that breaks ties.
    /// </summary>
    private static SpriteRenderer Sprite(string texture, string layer, int order)
    {
        var r = new GameObject(texture).AddComponent<SpriteRenderer>();
        r.sprite = Stage.Sprite(texture);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static Image Image(string texture, Transform parent)
    {
        var image = Stage.Image(texture, parent, new Vector2(100f, 100f));
        image.sprite = Stage.Sprite(texture);
        return image;
    }
}

/*
 * Checks where UI rectangles end up: the canvas size derived from the window, and elements placed
 * by anchors, pivot, position and size. Tests build elements through Stage, set their layout
 * properties, and compare two opposite corners using AssertCorners. Corners and positions are in
 * canvas units with the origin at the lower left, whatever the window's pixel size. Later tests
 * repeat the check after a resize, while a screen is being built, and for a copy under a new
 * parent.
 */
using System.Numerics;
using Zestora.Engine.Tests.Core;

namespace Zestora.Engine.Tests.Rendering;

public class RectLayoutTests
{
    /// <summary>
    /// The scale is height / 1920 and the width follows from it: for 1200 × 1600, 1600 / 1920 =
    /// 0.8333 and 1200 / 0.8333 = 1440 units. The height stays at 1920 units for any window.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f)]
    [InlineData(1080, 1920, 1f, 1080f)]
    [InlineData(1200, 1600, 0.8333333f, 1440f)]
    public void The_canvas_is_scaled_by_height_to_1920_units(int width, int height, float scale, float canvasWidth)
    {
        using var stage = new Stage(width, height);
        var canvas = Stage.Canvas();

        Assert.Equal(scale, canvas.scaleFactor, 5);
        Assert.Equal(canvasWidth, canvas.rectTransform.rect.width, 2);
        Assert.Equal(1920f, canvas.rectTransform.rect.height, 2);
        AssertCorners(canvas.rectTransform, Vector2.Zero, new Vector2(canvasWidth, 1920f));
    }

    /// <summary>
    /// The size is the span between the anchors plus sizeDelta, and the position moves the pivot
    /// from its place between the anchors. For the first row: width 1080 - 40 = 1040, centre 540 -
    /// 10 = 530, so the edges are 530 - 520 = 10 and 530 + 520 = 1050.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, lower-left, upper-right (canvas units, 1080 × 1920)
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10f, -10f), new(-40f, -60f), new(10f, 20f), new(1050f, 1880f) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(100f, 50f), new(970f, 1860f), new(1070f, 1910f) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5f, 5f), new(100f, 50f), new(5f, 5f), new(105f, 55f) },
        { "pivot at its lower-left", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(200f, 100f), new(540f, 960f), new(740f, 1060f) },
        { "stretched across the top", new(0f, 1f), Vector2.One, new(0.5f, 1f), new(0f, -20f), new(0f, 200f), new(0f, 1700f), new(1080f, 1900f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Elements_are_placed_by_anchors_pivot_position_and_size(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, Vector2 lowerLeft, Vector2 upperRight)
    {
        using var stage = new Stage(540, 960);
        var rt = Stage.Element(name, Stage.Canvas().transform, Vector2.Zero);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;

        AssertCorners(rt, lowerLeft, upperRight);
        // Reading the position back shows that the layout leaves the stored value alone.
        Assert.Equal(position, rt.anchoredPosition);
    }

    [Fact]
    public void Offsets_set_the_edges_against_their_anchors()
    {
        using var stage = new Stage(540, 960);
        var rt = Stage.Element("panel", Stage.Canvas().transform, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // offsetMin runs from the lower-left anchor to the lower-left corner, offsetMax from the
        // upper-right anchor to the upper-right corner. So the right edge is 1080 - 30 = 1050 and
        // the top 1920 - 40 = 1880. Both are read back below because setting one must not shift
        // the other.
        rt.offsetMin = new Vector2(10f, 20f);
        rt.offsetMax = new Vector2(-30f, -40f);

        AssertCorners(rt, new Vector2(10f, 20f), new Vector2(1050f, 1880f));
        Assert.Equal(new Vector2(10f, 20f), rt.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rt.offsetMax);
    }

    [Fact]
    public void When_the_window_changes_size_elements_keep_their_anchored_places_on_the_new_canvas()
    {
        using var stage = new Stage(1080, 1920);
        var canvas = Stage.Canvas();
        var bar = Stage.Element("bar", canvas.transform, new Vector2(0f, 100f));
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = Vector2.One;
        bar.pivot = new Vector2(0.5f, 1f);
        var close = Stage.Element("close", bar, new Vector2(80f, 80f), new Vector2(-50f, 0f));
        close.anchorMin = close.anchorMax = new Vector2(1f, 0.5f);
        close.anchoredPosition = new Vector2(-50f, 0f);
        // Lays everything out at 1080 units wide first, so that places kept from the old canvas
        // would show up after the resize.
        stage.Frame();

        stage.Engine.SetDisplaySize(1200, 1600); // wider: the canvas becomes 1440 units wide
        stage.Frame();

        AssertCorners(bar, new Vector2(0f, 1820f), new Vector2(1440f, 1920f));
        // Anchored to the right edge of the bar, which itself grew with the canvas: the change has
        // to pass through two levels.
        Assert.Equal(1440f - 50f, close.position.X, 2);
        Assert.Equal(new Vector2(-50f, 0f), close.anchoredPosition);
    }

    [Fact]
    public void A_screen_laid_out_while_it_is_built_sees_its_canvas_size_and_keeps_its_places_once_running()
    {
        using var stage = new Stage(540, 960);
        var sizeWhileBuilding = Vector2.Zero;
        // Assigned inside the build callback, so it holds an element only once the screen has been
        // loaded.
        RectTransform corner = null!;
        stage.Engine.RegisterScreen(new LambdaScreen("welcome", _ =>
        {
            var canvas = Stage.Canvas();
            // Read in the middle of building, so the canvas must know its size as soon as it is
            // created and not only after a later frame.
            sizeWhileBuilding = canvas.rectTransform.rect.size;
            corner = Stage.Element("energy", canvas.transform, new Vector2(100f, 50f));
            corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
            corner.anchoredPosition = new Vector2(-10f, -10f);
        }));

        Screens.Load("welcome");
        stage.Frames(2);

        Assert.Equal(new Vector2(1080f, 1920f), sizeWhileBuilding);
        // Ten units in from the top-right corner: 1080 - 10 - 100 = 970 and 1920 - 10 - 50 = 1860.
        AssertCorners(corner, new Vector2(970f, 1860f), new Vector2(1070f, 1910f));
    }

    [Fact]
    public void A_copy_made_under_another_parent_keeps_the_anchored_position_of_its_template()
    {
        using var stage = new Stage(540, 960);
        var canvas = Stage.Canvas();
        var small = Stage.Element("small", canvas.transform, new Vector2(200f, 200f));
        var big = Stage.Element("big", canvas.transform, new Vector2(800f, 800f));
        var template = Stage.Element("marker", small, new Vector2(20f, 20f));
        template.anchorMin = template.anchorMax = Vector2.Zero;
        template.anchoredPosition = new Vector2(30f, 40f);
        template.gameObject.MakeTemplate();

        var copy = (RectTransform)Component.Instantiate(template.gameObject, big).transform;

        Assert.Equal(new Vector2(30f, 40f), copy.anchoredPosition);
        // Big's lower-left corner is at (140, 560), small's at (440, 860). The copy therefore
        // stands at (170, 600); had it kept the template's world position it would be at (470,
        // 900).
        Assert.Equal(140f + 30f, copy.position.X, 3); // big's lower-left is 400 units left of the centre at 540
        Assert.Equal(560f + 40f, copy.position.Y, 3);
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right, which is enough to fix an upright
    /// rectangle. Two decimals allow for rounding in the scale.
    /// </summary>
    private static void AssertCorners(RectTransform rt, Vector2 lowerLeft, Vector2 upperRight)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(lowerLeft.X, corners[0].X, 2);
        Assert.Equal(lowerLeft.Y, corners[0].Y, 2);
        Assert.Equal(upperRight.X, corners[2].X, 2);
        Assert.Equal(upperRight.Y, corners[2].Y, 2);
    }
}

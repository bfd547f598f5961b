/*
 * Renders one sprite under different clip rectangles and compares the draw command with the part
 * that should stay visible. Scene sets up the host, camera and sprite, and each test sets the clip
 * and renders into the same DrawList. Edges turns a command back into window edges.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Rendering;

/// <summary>A sprite cut to a world rectangle: the quad shrinks to the kept part and its source to the matching texels.</summary>
public class ClipRectTests
{
    // A 100-pixel sprite, one world unit across, centred on the origin; the camera shows 100 pixels per unit,
    // so the world origin is the window's middle (270, 480).
    private static (DrawList List, SpriteRenderer Look, HeadlessHost Host) Scene()
    {
        // The host goes back to the caller, who must dispose it once rendering is done.
        var host = new HeadlessHost();
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().orthographicSize = 4.8f;
        var look = new GameObject("fruit").AddComponent<SpriteRenderer>();
        look.sprite = Sprite.Create("fruit.png", 100, 100);
        host.Frame();
        return (new DrawList(), look, host);
    }

    /// <summary>
    /// Position is where the origin point lands, and Origin is a fraction of the size. Comparing
    /// edges therefore leaves the renderer free to choose either one for a cut quad.
    /// </summary>
    private static (float Left, float Top, float Right, float Bottom) Edges(in DrawCommand c) =>
        (c.Position.X - c.Origin.X * c.Size.X, c.Position.Y - c.Origin.Y * c.Size.Y,
            c.Position.X + (1f - c.Origin.X) * c.Size.X, c.Position.Y + (1f - c.Origin.Y) * c.Size.Y);

    [Theory]
    [InlineData(false, false, 0, 25)]
    [InlineData(true, false, 40, 25)]
    [InlineData(false, true, 0, 0)]
    [InlineData(true, true, 40, 0)]
    public void The_kept_part_is_drawn_in_place_from_the_texels_that_show_there(bool flipX, bool flipY, int sourceX, int sourceY)
    {
        var (list, look, host) = Scene();
        using var _ = host;
        look.flipX = flipX;
        look.flipY = flipY;
        // The sprite spans -0.5 to 0.5, so 0.6 of its width and 0.75 of its height stay: 60 by 75
        // texels. Unflipped, the source skips the 25 top rows; flipped across, the kept left part
        // shows columns 40 to 100.
        look.clipRect = Rect.MinMax(-10f, -10f, 0.1f, 0.25f); // cuts the top quarter and the right 40 %

        SceneRenderer.For(host.Engine).Render(list);

        Assert.Equal(1, list.Count);
        var c = list[0];
        Assert.Equal((sourceX, sourceY, 60, 75), (c.SourceX, c.SourceY, c.SourceWidth, c.SourceHeight));
        var (left, top, right, bottom) = Edges(c);
        // From the middle (270, 480): left 270 - 50, right 270 + 10, top 480 - 25, bottom 480 +
        // 50.
        Assert.Equal(220f, left, 3);
        Assert.Equal(280f, right, 3);
        Assert.Equal(455f, top, 3);
        Assert.Equal(530f, bottom, 3);
    }

    [Fact]
    public void A_sprite_inside_draws_whole_one_outside_not_at_all_and_a_rotated_one_whole()
    {
        var (list, look, host) = Scene();
        using var _ = host;
        var renderer = SceneRenderer.For(host.Engine);
        renderer.Render(list);
        var plain = list[0];

        look.clipRect = Rect.MinMax(-1f, -1f, 1f, 1f);
        renderer.Render(list);
        Assert.Equal((plain.Position, plain.Size, plain.SourceHeight), (list[0].Position, list[0].Size, list[0].SourceHeight));

        // The rectangle starts at 0.6, above the sprite's top at 0.5. The count of 0 also shows
        // that Render replaces the list's earlier commands.
        look.clipRect = Rect.MinMax(-1f, 0.6f, 1f, 2f);
        renderer.Render(list);
        Assert.Equal(0, list.Count);

        // This rectangle would cut the top quarter of an upright sprite; with the rotation the
        // size and source must stay whole.
        look.clipRect = Rect.MinMax(-1f, -1f, 1f, 0.25f);
        look.transform.localRotation = 30f;
        renderer.Render(list);
        Assert.Equal((plain.Size, plain.SourceHeight), (list[0].Size, list[0].SourceHeight));
    }
}

/*
 * Checks how the camera maps between window and world points, which camera counts as the main one,
 * and where a sprite lands in window pixels. The orthographic size is half the view's height in
 * world units, so the window height divided by twice the size gives the pixels per unit.
 * MainCamera builds the tagged camera that the tests look through.
 */
using System.Numerics;

namespace Zestora.Engine.Tests.Rendering;

public class CameraTests
{
    // window, orthographic size, camera position, a window point and the world point it shows
    public static TheoryData<int, int, float, Vector2, Vector2, Vector2> Conversions => new()
    {
        { 540, 960, 5f, Vector2.Zero, new Vector2(270, 480), Vector2.Zero },
        { 540, 960, 5f, Vector2.Zero, new Vector2(0, 0), new Vector2(-2.8125f, -5f) },
        { 540, 960, 5f, Vector2.Zero, new Vector2(540, 960), new Vector2(2.8125f, 5f) },
        { 1080, 1920, 6.29f, new Vector2(1f, 2f), new Vector2(1080, 0), new Vector2(4.538125f, -4.29f) },
        { 1080, 1920, 6.29f, new Vector2(1f, 2f), new Vector2(540, 960), new Vector2(1f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Screen_and_world_points_convert_both_ways(int width, int height, float size, Vector2 eye, Vector2 screen, Vector2 world)
    {
        using var stage = new Stage(width, height);
        var camera = MainCamera(size, eye);

        // With a 540 by 960 window and size 5 there are 96 pixels a unit, so the left edge lies
        // 270 / 96 = 2.8125 units from the middle. Window point (0, 0) is the bottom left: y grows
        // upwards here.
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 10f));
        Assert.Equal(world.X, w.X, 4);
        Assert.Equal(world.Y, w.Y, 4);
        Assert.Equal(0f, w.Z, 4); // 10 in front of a camera at z = -10

        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        Assert.Equal(screen.X, s.X, 2);
        Assert.Equal(screen.Y, s.Y, 2);
    }

    [Fact]
    public void Main_is_the_enabled_camera_on_the_object_tagged_MainCamera()
    {
        using var stage = new Stage();
        // This camera is enabled but has no tag. Main must not pick it, even once the tagged
        // camera is disabled.
        new GameObject("other").AddComponent<Camera>();
        var main = MainCamera(5f, Vector2.Zero);
        Assert.Same(main, Camera.main);

        main.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Sprites_are_drawn_in_window_pixels_through_the_main_camera()
    {
        using var stage = new Stage(540, 960);
        var camera = MainCamera(5f, new Vector2(0f, 1f));
        camera.backgroundColor = Color.blue;
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.sprite = Stage.Sprite("a.png", 50, 100, pixelsPerUnit: 100f);
        sprite.transform.localPosition = new Vector3(1f, 0f, 0f);
        sprite.transform.localScale = new Vector3(2f, 2f, 1f);

        var c = stage.Frame().Commands[0];

        Assert.Equal(Color.blue, stage.Drawn.ClearColor);
        Assert.Equal(DrawKind.Sprite, c.Kind);
        Assert.Equal("a.png", c.Texture);
        // Draw commands count y downwards from the top, unlike ScreenToWorldPoint, so a sprite
        // below the camera gets the larger y.
        Assert.Equal(new Vector2(270 + 96, 480 + 96), c.Position); // 96 pixels a unit; world y 0 is one unit below the camera
        // 50 texels at 100 a unit are 0.5 units, doubled by the scale to 1 unit, or 96 pixels.
        Assert.Equal(new Vector2(96, 192), c.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), c.Origin);
    }

    private static Camera MainCamera(float size, Vector2 eye)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.localPosition = new Vector3(eye, -10f);
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = size;
        return camera;
    }
}

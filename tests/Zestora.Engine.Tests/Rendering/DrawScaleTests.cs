/*
 * Checks that a sprite's drawScale changes the size of the drawn quad but neither its position nor
 * the object's transform. It renders the same scene twice into one DrawList, before and after
 * setting the scale, and compares the first command of each.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Rendering;

public class DrawScaleTests
{
    [Fact]
    public void Draw_scale_resizes_the_drawn_quad_about_the_pivot_and_leaves_the_transform()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().orthographicSize = 4.8f;
        var fruit = new GameObject("fruit");
        var look = fruit.AddComponent<SpriteRenderer>();
        look.sprite = Sprite.Create("fruit.png", 100, 100);
        var list = new DrawList();
        var renderer = SceneRenderer.For(host.Engine);

        host.Frame();
        renderer.Render(list);
        // Taken before the second Render, which fills the same list again.
        var plain = list[0];
        look.drawScale = new Vector2(2f, 0.5f);
        // No engine frame runs in between, so the new scale has to be picked up by rendering
        // alone.
        renderer.Render(list);
        var squashed = list[0];

        Assert.Equal(plain.Size.X * 2f, squashed.Size.X, 3);
        Assert.Equal(plain.Size.Y * 0.5f, squashed.Size.Y, 3);
        Assert.Equal(plain.Position, squashed.Position);
        Assert.Equal(Vector3.One, fruit.transform.localScale);
    }
}

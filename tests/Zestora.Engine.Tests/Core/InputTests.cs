using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void A_press_and_release_within_one_frame_are_both_seen_and_held_only_while_down()
    {
        using var host = new HeadlessHost();
        host.PointerDown(new Vector2(10, 20));
        host.PointerUp(new Vector2(10, 20));
        host.Engine.Update(0.02f);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        host.Engine.EndFrame();

        host.PointerDown(new Vector2(5, 5));
        host.Engine.Update(0.02f);
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonUp(0));
        host.Engine.EndFrame();
        host.Engine.Update(0.02f);
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonDown(0));
        host.Engine.EndFrame();
    }

    [Fact]
    public void Escape_and_typed_text_last_one_frame()
    {
        using var host = new HeadlessHost();
        host.PressEscape();
        host.Type("ab");
        host.Engine.Update(0.02f);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal("ab", Input.inputString);
        host.Engine.EndFrame();
        host.Engine.Update(0.02f);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal("", Input.inputString);
        host.Engine.EndFrame();
    }
}

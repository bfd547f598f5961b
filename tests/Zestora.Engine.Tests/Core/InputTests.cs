/*
 * Checks how pointer, key and text input reported between frames becomes visible to game code and
 * when it expires. The first tests call Engine.Update and Engine.EndFrame separately, because
 * presses, releases and typed text can be queried between the two and are gone after EndFrame. The
 * last one uses whole frames and watches InputState.HasNews.
 */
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
        // Both reports arrive before the update, so a click shorter than a frame must still show
        // its two edges.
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
        // In the second frame the button is still held, but its press is no longer new.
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

    /// <summary>
    /// Each report is a change from the state the test sets up first, with button 0 held and the
    /// pointer at (10, 20). That is why releasing button 0 and moving to (11, 20) count.
    /// </summary>
    public static TheoryData<string, Action<InputState>> News() => new()
    {
        { "a press of another button", i => i.PressButton(1) },
        { "a release of a held button", i => i.ReleaseButton(0) },
        { "the pointer moved", i => i.MovePointer(new Vector2(11, 20)) },
        { "a key", i => i.PressKey(KeyCode.Escape) },
        { "typed text", i => i.TypeChar('a') },
    };

    [Theory]
    [MemberData(nameof(News))]
    public void What_the_host_reports_is_news_until_a_frame_has_seen_it(string what, Action<InputState> report)
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.MovePointer(new Vector2(10, 20));
        input.PressButton(0);
        host.Frame(0.02f);
        Assert.False(input.HasNews, "a button held still and a pointer where it was are no news");
        // Reporting an unchanged position must not raise HasNews, so the flag follows changes and
        // not calls.
        input.MovePointer(new Vector2(10, 20));
        Assert.False(input.HasNews, "the pointer reported where it was is no news");

        report(input);
        Assert.True(input.HasNews, what);
        host.Frame(0.02f);
        Assert.False(input.HasNews, what);
    }
}

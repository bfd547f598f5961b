/*
 * Checks when a frame can count as showing nothing new next to the one last drawn, and when a
 * single draw command counts as unchanged. Each test builds two equal draw lists with Home, alters
 * one and compares the two. The changes reach commands by index, so they rely on Home's order:
 * logo at 0, picture at 1, text at 2.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Desktop.Tests.Rendering;

public class FrameChangeTests
{
    /// <summary>
    /// The last value is the expected answer. Place and size have a tolerance, so 0.4 px passes and
    /// 0.6 px does not; rotation, colour, texture, text, command count and clear colour have none
    /// here.
    /// </summary>
    public static TheoryData<string, Action<DrawList>, bool> Changes => new()
    {
        { "nothing", _ => { }, true },
        { "the logo a quarter pixel larger", l => l[0].Size += new Vector2(0.25f, 0.1f), true },
        { "the logo a pixel larger", l => l[0].Size += new Vector2(1f, 0.375f), false },
        { "a picture 0.4 px to the right", l => l[1].Position += new Vector2(0.4f, 0f), true },
        { "a picture 0.6 px down", l => l[1].Position += new Vector2(0f, 0.6f), false },
        { "a picture turned slightly", l => l[1].Rotation += 0.01f, false },
        { "a fade's first step", l => l[1].Color = new Color(1f, 1f, 1f, 0.99f), false },
        { "another picture", l => l[1].Texture = "sprites/ui/star.png", false },
        { "another text at the same place", l => l[2].Text = "Level 2", false },
        { "one command more", l => Picture(l, "sprites/ui/star.png", new Vector2(10f, 10f)), false },
        { "another clear colour", l => l.ClearColor = Color.white, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_shows_nothing_new_only_when_every_change_is_under_half_a_pixel_of_place_or_size(string change, Action<DrawList> make, bool nothingNew)
    {
        var drawn = Home();
        // A second list, not a second reference: changing a shared one would leave nothing to
        // compare.
        var next = Home();
        make(next);

        Assert.True(FrameChange.ShowsNothingNew(next, drawn) == nothingNew, change);
    }

    [Fact]
    public void Small_steps_add_up_against_the_frame_last_drawn_until_one_is_drawn()
    {
        var drawn = Home();
        var next = Home();
        var steps = 0;
        // Drawn stays as it was throughout; measured against the previous step instead, each 0.2
        // px would pass and the loop would not end.
        while (FrameChange.ShowsNothingNew(next, drawn))
        {
            // Keeps the logo's 360 to 135 shape: 0.2 × 0.375 = 0.075.
            next[0].Size += new Vector2(0.2f, 0.075f);
            steps++;
        }

        // 0.2, 0.4, then 0.6 px past the one drawn: the third step is drawn
        Assert.Equal(3, steps);
    }

    [Fact]
    public void A_part_drawn_again_is_found_by_any_change_however_small()
    {
        var drawn = Home();
        var next = Home();
        // Far below the half pixel that ShowsNothingNew lets pass, yet Same must report it.
        next[0].Size += new Vector2(0.01f, 0f);

        Assert.False(FrameChange.Same(in next.Commands[0], in drawn.Commands[0]));
        Assert.True(FrameChange.Same(in next.Commands[1], in drawn.Commands[1]));
    }

    private static DrawList Home()
    {
        var list = new DrawList { ClearColor = Color.black };
        Picture(list, "sprites/ui/logo.png", new Vector2(270f, 200f), new Vector2(360f, 135f));
        Picture(list, "sprites/ui/play.png", new Vector2(270f, 700f));
        // Held by ref so that the assignments below reach the command in the list.
        ref var text = ref list.Add();
        text.Kind = DrawKind.Text;
        text.Text = "Level 1";
        text.FontSize = 40f;
        text.Position = new Vector2(100f, 50f);
        text.Size = new Vector2(200f, 48f);
        text.Color = Color.white;
        return list;
    }

    private static void Picture(DrawList list, string texture, Vector2 position, Vector2? size = null)
    {
        ref var c = ref list.Add();
        c.Kind = DrawKind.Sprite;
        c.Texture = texture;
        c.Position = position;
        c.Size = size ?? new Vector2(230f, 90f);
        c.Origin = new Vector2(0.5f, 0.5f);
        c.Color = Color.white;
        c.SourceWidth = 64;
        c.SourceHeight = 64;
    }
}

/*
 * Tests how pointer movement builds, shortens, ends and releases a chain of fruits, and which
 * states block a drag. A test marks its fruits through Kinded, drags with the bot or with MoveTo,
 * and then reads the shared GlobalValues lists FruitSelect and Lines. xUnit makes a new instance
 * per test, so each one opens its own board, spreads the kinds in the constructor and closes the
 * rig in Dispose. Kinded has to run before the drag, since the kinds decide what can link.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// Drags through the real screen's pointer on a board at rest. Every fruit is first given a kind
/// of its own, so only the fruits a test gives kind 1 can chain.
/// </summary>
[Collection("game")]
public sealed class ChainInputTests : IDisposable
{
    private const int Kind = 1;

    private static readonly string Select = PlayRig.Clip(GameAssets.SoundSelect);
    private static readonly string Great = PlayRig.Clip(GameAssets.SoundGreat);
    private static readonly string Awesome = PlayRig.Clip(GameAssets.SoundAwesome);

    /// <summary>
    /// Field initialisers run before the constructor body, so the screen is open and FruitMap
    /// filled by the time the kinds are handed out.
    /// </summary>
    private readonly PlayRig rig = new PlayRig(level: 1, adjust: map => map.Freeze = 0).OpenAndStart();

    public ChainInputTests()
    {
        for (var i = 0; i < GlobalValues.FruitMap.Count; i++)
        {
            // Counting from 100 keeps these kinds clear of Kind and of one another: a board of 49
            // fruits gets 100 to 148.
            GlobalValues.FruitMap[i].type = 100 + i;
        }
    }

    [Fact]
    public void Dragging_across_neighbours_diagonals_included_links_them_with_lines_and_lifting_releases_them()
    {
        var chain = Kinded((1, 1), (2, 2), (3, 1), (3, 2), (4, 2));

        rig.Bot.Drag(chain, release: false);

        Assert.Equal(chain, GlobalValues.FruitSelect);
        Assert.All(chain, f => Assert.True(f.isSelected));
        // One angle per link, in chain order: (1,1) to (2,2) gives -45, (2,2) to (3,1) gives 45,
        // (3,1) to (3,2) gives 0 and (3,2) to (4,2) gives 90.
        Assert.Equal([-45f, 45f, 0f, 90f], GlobalValues.Lines.Select(l => l.transform.localRotation));
        for (var i = 0; i < GlobalValues.Lines.Count; i++)
        {
            // Placed halfway when drawn; the stack may have settled by a hair since.
            var mid = (chain[i].transform.position + chain[i + 1].transform.position) * 0.5f;
            var line = GlobalValues.Lines[i].transform.position;
            Assert.InRange(Vector2.Distance(new Vector2(mid.X, mid.Y), new Vector2(line.X, line.Y)), 0f, 0.03f);
            Assert.Equal(0.005f, line.Z);
        }

        Assert.Equal(5, rig.Audio.CountOf(Select));
        // Copied because the release empties GlobalValues.Lines, while the line objects are still
        // needed to see them die.
        var lines = GlobalValues.Lines.ToList();

        rig.Host.PointerUp(BoardBot.ScreenPoint(chain[^1]));
        rig.Host.Frame();

        Assert.Empty(GlobalValues.FruitSelect);
        Assert.Empty(GlobalValues.Lines);
        Assert.All(chain, f => Assert.True(f.isDestroy));
        rig.Host.Frame();
        Assert.All(lines, l => Assert.False(l.IsAlive));
    }

    /// <summary>
    /// Pairs come in both directions because the angle must not depend on which end was linked
    /// first.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float> Angles => new()
    {
        { new(2, 2), new(2, 3), 0f },
        { new(2, 3), new(2, 2), 0f },
        { new(2, 2), new(3, 2), 90f },
        { new(3, 2), new(2, 2), 90f },
        { new(2, 2), new(3, 3), -45f },
        { new(3, 3), new(2, 2), -45f },
        { new(2, 3), new(3, 2), 45f },
        { new(3, 2), new(2, 3), 45f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void A_link_line_stands_along_a_column_lies_along_a_row_and_leans_on_a_diagonal(Vector2 a, Vector2 b, float angle)
    {
        var from = BoardBot.At((int)a.X, (int)a.Y)!;
        var to = BoardBot.At((int)b.X, (int)b.Y)!;

        Assert.Equal(angle, rig.Touch.rotationz(from, to));
    }

    [Fact]
    public void Stepping_back_onto_the_fruit_before_the_last_takes_the_last_off_down_to_the_first()
    {
        var chain = Kinded((0, 0), (1, 0), (2, 0));
        rig.Bot.Drag(chain, release: false);
        var lines = GlobalValues.Lines.ToList();

        MoveTo(chain[1]);
        Assert.Equal(chain[..2], GlobalValues.FruitSelect);
        Assert.Single(GlobalValues.Lines);
        Assert.False(chain[2].isSelected);
        rig.Host.Frame();
        Assert.False(lines[1].IsAlive);

        MoveTo(chain[0]);
        Assert.Equal(chain[..1], GlobalValues.FruitSelect);
        Assert.Empty(GlobalValues.Lines);

        // A move onto the only fruit left must not unlink it, as there is no earlier fruit to step
        // back to.
        MoveTo(chain[0]);
        Assert.Equal(chain[..1], GlobalValues.FruitSelect);
        Assert.True(chain[0].isSelected);
    }

    // Five fruits of the kind along row 0; the drag links the first few, then one frame's move
    // crosses several cells to another fruit of the row.
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(5, 1, 2)]
    [InlineData(1, 4, 5)]
    [InlineData(2, 4, 5)]
    public void A_move_across_several_cells_in_one_frame_steps_back_and_links_cell_by_cell(int dragged, int movedTo, int kept)
    {
        // With (5, 1, 2) the pointer goes from column 4 to column 1, which undoes columns 4, 3 and
        // 2 and leaves two fruits. With (1, 4, 5) it leaves column 0 and has to link columns 1 to
        // 4 on the way.
        var row = Kinded((0, 0), (1, 0), (2, 0), (3, 0), (4, 0));
        rig.Bot.Drag(row[..dragged], release: false);

        MoveTo(row[movedTo]);
        // A drag that breaks off releases its chain a frame late, so this extra frame would expose
        // a move wrongly taken for a jump.
        rig.Host.Frame();

        Assert.Equal(row[..kept], GlobalValues.FruitSelect);
        Assert.Equal(kept - 1, GlobalValues.Lines.Count);
        Assert.All(row, f => Assert.Equal(row.IndexOf(f) < kept, f.isSelected));
        Assert.DoesNotContain(row, f => f.isDestroy);
    }

    [Fact]
    public void A_fruit_of_another_kind_beside_the_cursor_is_passed_over()
    {
        // (0,0) and (1,1) touch diagonally, so the chain can still grow after the pointer has
        // crossed (1,0), which keeps a kind of its own.
        var chain = Kinded((0, 0), (1, 1));
        var other = BoardBot.At(1, 0)!;

        rig.Bot.Drag([chain[0], other, chain[1]], release: false);

        Assert.Equal(chain, GlobalValues.FruitSelect);
        Assert.False(other.isSelected);
        Assert.Single(GlobalValues.Lines);
    }

    [Fact]
    public void A_jump_past_the_neighbours_ends_the_drag_and_the_chain_goes_a_frame_later_with_the_pointer_still_down()
    {
        // Column 2 is left out and keeps its own kind, so the chain ends at column 1 and column 3
        // lies two cells from it.
        var chain = Kinded((0, 0), (1, 0), (3, 0));
        rig.Bot.Drag(chain[..2], release: false);

        MoveTo(chain[2]);
        Assert.Equal(chain[..2], GlobalValues.FruitSelect);

        rig.Host.Frame();
        Assert.Empty(GlobalValues.FruitSelect);
        Assert.True(chain[0].isDestroy && chain[1].isDestroy);
        Assert.False(chain[2].isSelected || chain[2].isDestroy);

        // The pointer was never lifted, so this shows that holding it down does not begin another
        // chain.
        MoveTo(BoardBot.At(4, 0)!);
        Assert.Empty(GlobalValues.FruitSelect);
    }

    [Fact]
    public void From_an_earlier_fruit_of_the_chain_a_new_fruit_must_also_touch_the_chains_end()
    {
        var chain = Kinded((1, 1), (2, 1), (2, 2));
        // (0,1) touches the first fruit at (1,1) but not the chain's end at (2,2).
        var beyond = Kinded((0, 1))[0];
        rig.Bot.Drag(chain, release: false);

        // Only the fruit before the last, here (2,1), counts as a step back, so returning to the
        // first one leaves all three linked.
        MoveTo(chain[0]);
        Assert.Equal(chain, GlobalValues.FruitSelect);

        MoveTo(beyond);
        Assert.False(beyond.isSelected);
        rig.Host.Frame();
        Assert.All(chain, f => Assert.True(f.isDestroy));
        Assert.False(beyond.isDestroy);
    }

    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(9, true, false)]
    [InlineData(10, false, true)]
    public void A_long_chain_is_praised_on_release(int length, bool great, bool awesome)
    {
        // The path runs along row 0 from column 0 to 6 and back along row 1 from column 6, so
        // consecutive cells always touch. Length 10 takes all of row 0, then (6,1), (5,1) and
        // (4,1).
        var cells = Enumerable.Range(0, 7).Select(c => (c, 0)).Concat(Enumerable.Range(0, 7).Reverse().Select(c => (c, 1)));
        var chain = Kinded([.. cells.Take(length)]);

        rig.Bot.Drag(chain);

        Assert.Equal(great, rig.Touch.GreatEffect.activeSelf);
        Assert.Equal(awesome, rig.Touch.AwesomeEffect.activeSelf);
        Assert.Equal(great ? 1 : 0, rig.Audio.CountOf(Great));
        Assert.Equal(awesome ? 1 : 0, rig.Audio.CountOf(Awesome));
        Assert.All(chain, f => Assert.True(f.isDestroy));
        if (great || awesome)
        {
            // The praise has to hide itself again within 1.5 seconds.
            rig.Host.RunFor(1.5f);
            Assert.False(rig.Touch.GreatEffect.activeSelf || rig.Touch.AwesomeEffect.activeSelf);
        }
    }

    [Fact]
    public void Before_the_start_sequence_lets_chains_begin_a_press_starts_nothing()
    {
        var chain = Kinded((0, 0), (1, 0), (2, 0));
        GlobalValues.cdstart = false;

        rig.Bot.Drag(chain, release: false);

        Assert.Empty(GlobalValues.FruitSelect);
        Assert.DoesNotContain(chain, f => f.isSelected);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_back_key_opens_the_pause_panel_unless_paused_or_showing_the_level_result(bool paused, bool winUi, bool opens)
    {
        var panel = rig.Touch.PauseUI;
        (GlobalValues.isPause, GlobalValues.isWinUI) = (paused, winUi);

        rig.Host.PressEscape();
        rig.Host.Frame();

        Assert.Equal(opens, panel.activeSelf);
        if (opens)
        {
            Assert.True(GlobalValues.isPause);
            Assert.False(GlobalValues.cdstart);
            Assert.Equal(0f, Time.timeScale);
        }
    }

    [Fact]
    public void A_paused_board_takes_no_drag()
    {
        var chain = Kinded((0, 0), (1, 0), (2, 0));
        GlobalValues.isPause = true;

        rig.Bot.Drag(chain);

        Assert.Empty(GlobalValues.FruitSelect);
        Assert.DoesNotContain(chain, f => f.isSelected || f.isDestroy);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Returns the fruits in the order of the cells given, which the tests use as the drag order.
    /// The cells must hold fruits, because a missing one would fail when its type is set.
    /// </summary>
    private static List<Fruit> Kinded(params (int Column, int Row)[] cells)
    {
        var fruits = cells.Select(c => BoardBot.At(c.Column, c.Row)!).ToList();
        fruits.ForEach(f => f.type = Kind);
        return fruits;
    }

    /// <summary>
    /// The screen point is taken from where the fruit is now, and the frame lets the game read the
    /// pointer before the test looks at the result.
    /// </summary>
    private void MoveTo(Fruit fruit)
    {
        rig.Host.PointerMove(BoardBot.ScreenPoint(fruit));
        rig.Host.Frame();
    }
}

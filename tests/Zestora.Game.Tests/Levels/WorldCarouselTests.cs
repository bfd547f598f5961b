/*
 * Drives the home screen's world strip with simulated pointer input and checks the strip's
 * position, the marked button, the stored world and the background. A test stores a start world if
 * it needs one, calls Open, then sends Swipe or Tap and steps frames. WorldTouch holds the buttons
 * and backgrounds, while WorldMove on the strip holds the target x of a running glide. World n
 * rests at x = -6n, with n from 0 to 5.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests.Levels;

/// <summary>The home screen's world carousel: swipes, the strip's glide, the bottom buttons and the chosen background.</summary>
[Collection("game")]
public sealed class WorldCarouselTests : IDisposable
{
    private static readonly Vector2 Middle = new(270f, 480f);

    private readonly HeadlessHost host = GameTestHost.Create();

    /// <summary>
    /// Looked up anew at each use, as are Strip and Move, which build on it. It finds the component
    /// only after Open has loaded the home screen.
    /// </summary>
    private static WorldTouch Touch => Component.FindObjectOfType<WorldTouch>()!;

    private static Transform Strip => Touch.worldparent.transform;

    private static WorldMove Move => Touch.worldparent.GetComponent<WorldMove>()!;

    [Fact]
    public void The_stored_world_places_the_strip_marks_its_button_and_becomes_the_background_after_a_fifth_of_a_second()
    {
        // The world must be stored before Open, since the screen reads it while it loads.
        PlayerPrefs.SetInt(WorldTouch.WorldKey, 3);
        Open();

        // World 3 rests at 3 * -6 = -18.
        Assert.Equal(new Vector3(-18f, 2.6f, 0f), Strip.localPosition);
        AssertButtonMarked(3);
        // Only the load and one frame have passed, so the background choice is still waiting for
        // its delay.
        Assert.False(PlayerPrefs.HasKey(WorldTouch.BackgroundKey));

        host.RunFor(0.2f);

        Assert.Equal(3, PlayerPrefs.GetInt(WorldTouch.BackgroundKey));
        Assert.Equal([false, false, false, true, false, false], Touch.BGList.Select(b => b.activeSelf));
    }

    /// <summary>
    /// The threshold is exclusive: 20 pixels do nothing, 21 move one world. A finger going left
    /// (negative dx) leads to the next world, so from world 2 a dx of -21 targets 3 * -6 = -18.
    /// Length does not matter beyond that: 200 pixels still move one world. Worlds 0 and 5 have no
    /// neighbour on their outer side, so such a swipe sets no target.
    /// </summary>
    [Theory]
    // start world, finger travel in pixels, target x (-100: none), world marked and stored at once
    [InlineData(2, -20f, WorldMove.NoTarget, 2)]
    [InlineData(2, -21f, -18, 3)]
    [InlineData(2, 20f, WorldMove.NoTarget, 2)]
    [InlineData(2, 21f, -6, 1)]
    [InlineData(5, -200f, WorldMove.NoTarget, 5)]
    [InlineData(0, 200f, WorldMove.NoTarget, 0)]
    [InlineData(0, -200f, -6, 1)]
    [InlineData(5, 200f, -24, 4)]
    public void A_swipe_of_more_than_20_pixels_sends_the_strip_one_world_on_within_the_six(int world, float dx, int target, int marked)
    {
        PlayerPrefs.SetInt(WorldTouch.WorldKey, world);
        Open();

        Swipe(dx);

        Assert.Equal(target, Move.X);
        AssertButtonMarked(marked);
        Assert.Equal(marked, PlayerPrefs.GetInt(WorldTouch.WorldKey));
        // The button and the stored key change at once, but WorldIndex keeps the start world until
        // the glide arrives.
        Assert.Equal(world, WorldTouch.WorldIndex);
    }

    [Fact]
    public void The_strip_glides_to_the_next_world_and_only_then_counts_it()
    {
        PlayerPrefs.SetInt(WorldTouch.WorldKey, 2);
        Open();

        Swipe(-60f);
        host.PointerUp(Middle + new Vector2(-60f, 0f));
        host.Frame();
        var first = Strip.localPosition.X;
        // World 2 rests at -12, so the strip must be between 0.01 and 0.28 to the left of it: it
        // has begun to move but has not jumped to -18.
        Assert.InRange(first, -12f - 14f * 0.02f, -12f - 0.01f);
        Assert.True(Move.left);
        Assert.Equal(2, WorldTouch.WorldIndex);

        // NoTarget marks the end of the glide, and the position, index and background below are
        // only settled then.
        Assert.True(host.RunUntil(() => Move.X == WorldMove.NoTarget, 2f));

        Assert.Equal(new Vector3(-18f, 2.6f, 0f), Strip.localPosition);
        Assert.Equal(3, WorldTouch.WorldIndex);
        Assert.Equal(3, PlayerPrefs.GetInt(WorldTouch.BackgroundKey));
        Assert.True(Touch.BGList[3].activeSelf);
    }

    [Fact]
    public void A_swipe_over_an_open_dialog_is_the_dialogs_and_moves_no_world()
    {
        PlayerPrefs.SetInt(WorldTouch.WorldKey, 2);
        Open();
        // The dialog must be open before the finger goes down, so that the whole swipe, release
        // included, happens over it.
        GameObject.FindWithTag(Camera.MainCameraTag)!.GetComponent<Modal>()!.ShowModal(DialogIds.Settings);

        Swipe(-200f, releaseAt: Middle);

        Assert.Equal(WorldMove.NoTarget, Move.X);
        AssertButtonMarked(2);
        Assert.Equal(2, PlayerPrefs.GetInt(WorldTouch.WorldKey));
    }

    [Fact]
    public void A_slow_drag_is_no_swipe_since_it_is_measured_from_where_the_finger_was_a_moment_ago()
    {
        Open();
        host.PointerDown(Middle);
        host.Frame();

        // A slow drag of a pixel a frame stays within 20 of a reference that trails 0.15 s behind; a flick does not.
        var x = Middle.X;
        var frames = 0;
        // Up to 40 pixels are covered in all, twice the threshold, so measuring from the press
        // point would start a glide. The loop stops early if that happens, and the assertion after
        // it then fails.
        while (Move.X == WorldMove.NoTarget && frames < 40)
        {
            x -= 1f;
            host.PointerMove(new Vector2(x, Middle.Y));
            host.Frame();
            frames++;
        }

        Assert.Equal(WorldMove.NoTarget, Move.X);

        host.PointerMove(new Vector2(x - 25f, Middle.Y));
        host.Frame();
        // No world was stored, so the strip began at world 0 and the flick to the left targets
        // world 1 at -6.
        Assert.Equal(-6, Move.X);
    }

    [Fact]
    public void A_tap_on_back_starts_its_animation_but_a_swipe_that_ends_on_it_does_not()
    {
        Open();
        var back = new GameObject("back");
        back.transform.localPosition = Vector3.Zero;
        back.AddComponent<BoxCollider2D>().size = new Vector2(2f, 2f);
        var animator = back.AddComponent<Animator>();
        // The animator starts disabled so that its enabled flag tells whether the back button
        // reacted.
        animator.enabled = false;
        host.Frame();

        // The finger is lifted at Middle, the same point the tap below uses, so only the travel
        // before the release separates the two cases.
        Swipe(-100f, releaseAt: Middle);
        Assert.False(animator.enabled);

        host.Tap(Middle);
        Assert.True(animator.enabled);
    }

    public void Dispose()
    {
        host.Dispose();
        // WorldTouch.WorldIndex and PlayerPrefs are reached through statics, so the state of one
        // test is reset before the next one begins.
        ProcessState.Reset();
    }

    private void Open()
    {
        host.Load(ScreenNames.Welcome);
        host.Frame();
    }

    // Down, then one frame later the finger is dx pixels further, then (optionally) lifted.
    private void Swipe(float dx, Vector2? releaseAt = null)
    {
        // The travel is centred on Middle: a dx of -60 goes from x = 300 to x = 240. The frame
        // between press and move lets the game see them as separate steps. Without releaseAt the
        // finger stays down.
        host.PointerDown(Middle - new Vector2(dx * 0.5f, 0f));
        host.Frame();
        host.PointerMove(Middle + new Vector2(dx * 0.5f, 0f));
        host.Frame();
        if (releaseAt is { } end)
        {
            host.PointerUp(end);
            host.Frame();
        }
    }

    private static void AssertButtonMarked(int world)
    {
        for (var i = 0; i < Touch.botButton.Length; i++)
        {
            // Sprite 1 is the marked look and sprite 0 the plain one, so this also fails if a
            // second button is marked.
            Assert.Same(Touch.botButtonSprite[i == world ? 1 : 0], Touch.botButton[i].GetComponent<SpriteRenderer>()!.sprite);
        }
    }
}

using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The first game's hint, and its chain that takes any first fruit and then the tutorial row.</summary>
[Collection("game")]
public sealed class TutorialTests : IDisposable
{
    private readonly PlayRig rig = new(level: 1, firstGame: true);

    // The start sequence raises the counter when its delay ends, in the very frame the hint is
    // due, and before it: a routine's wait ends before the one-shot timers of its frame run.
    [Fact]
    public void The_hint_shows_although_the_start_sequence_raises_the_counter_in_the_same_frame()
    {
        Open();
        var touch = rig.Touch;
        rig.Host.Frame();
        Assert.False(touch.pausedButton.activeSelf);

        Assert.True(rig.Host.RunUntil(() => touch.pausedButton.activeSelf, 3f));
        var counterWhenButtonShowed = DataManager.Instance!.CheckTutorial;
        Assert.False(touch.BGTutorial.activeSelf);

        rig.Host.RunFor(0.5f);
        Assert.True(touch.BGTutorial.activeSelf);
        Assert.False(touch.pausedButton.activeSelf);
        Assert.True(touchSceen.checkTut);
        Assert.False(touch.BGTutorial1.activeSelf);

        rig.Host.RunFor(1.5f);
        Assert.True(touch.BGTutorial1.activeInHierarchy);
        Assert.Equal(1, counterWhenButtonShowed);
        Assert.Equal(1, PlayerPrefs.GetInt("TutNum"));
    }

    [Fact]
    public void A_returning_player_gets_the_pause_button_and_no_hint()
    {
        PlayerPrefs.SetInt("TutNum", 1);
        Open();

        rig.Host.RunFor(5f);

        Assert.True(rig.Touch.pausedButton.activeSelf);
        Assert.False(rig.Touch.BGTutorial.activeSelf);
        Assert.False(touchSceen.checkTut);
    }

    [Fact]
    public void The_tutorial_step_ends_at_the_second_fruit_after_a_first_of_any_kind()
    {
        Open();
        rig.Host.RunFor(3.5f);
        Assert.True(touchSceen.checkTut);
        var first = BoardBot.At(0, 3)!;
        var row = Enumerable.Range(1, 2).Select(c => BoardBot.At(c, 3)!).ToList();
        Assert.NotEqual(0, first.type);
        Assert.All(row, f => Assert.Equal(0, f.type));

        rig.Bot.Drag([first, row[0]], release: false);
        Assert.False(touchSceen.checkTut);
        Assert.False(rig.Touch.BGTutorial.activeSelf);
        Assert.True(rig.Touch.pausedButton.activeSelf);

        rig.Bot.DragThrough([BoardBot.ScreenPoint(row[0]), BoardBot.ScreenPoint(row[1])]);
        Assert.All([first, .. row], f => Assert.True(f.isDestroy));
    }

    [Fact]
    public void The_dotted_guide_and_the_hands_fingertip_run_along_the_tutorial_row()
    {
        Open();
        rig.Host.RunFor(4f);
        var row = Enumerable.Range(1, 5).Select(c => BoardBot.At(c, 3)!).ToList();
        var rowY = row.Average(f => f.transform.position.Y);
        var overlay = rig.Touch.BGTutorial.transform;
        var guide = overlay.Find("swipe")!;
        var hand = overlay.Find("hand")!.GetComponent<SpriteRenderer>()!;

        Assert.InRange(guide.position.Y, rowY - 0.1f, rowY + 0.1f);
        Assert.InRange(guide.position.X, row[0].transform.position.X, row[^1].transform.position.X);

        // The arrow's head (the last 0.55 of the picture's height, drawn at the right end) starts past the last fruit.
        var look = guide.GetComponent<SpriteRenderer>()!;
        var headStart = guide.position.X + guide.localScale.X * (look.size.X * 0.5f - look.size.Y * 0.55f);
        Assert.True(headStart > row[^1].transform.position.X + 0.55f, $"the arrow's head starts at {headStart}, over the last fruit");
        // The fingertip is drawn a third of the hand's height above its middle.
        var fingertip = hand.transform.position.Y + hand.size.Y * 0.34f;
        Assert.InRange(fingertip, rowY - 0.15f, rowY + 0.15f);
    }

    public void Dispose() => rig.Dispose();

    private void Open() => rig.Open();
}

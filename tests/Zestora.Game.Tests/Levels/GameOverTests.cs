/*
 * Plays runs on the board screen in a headless host and checks the start sequence, countdown, time
 * bar, sounds and game-over panel. RunRig.Open stops at the ready text, OpenAndStart goes on until
 * the run has begun, and RunToEnd lets the countdown run out. Tests then steer the run by writing
 * GlobalValues directly and by choosing FrameTime, and read the result from the screen's objects
 * and the recorded audio. Score, countdown and pause are static, so they must be set after the run
 * has started.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class GameOverTests
{
    /// <summary>
    /// Order matters: index k is the sound of star k + 1, which both Take(stars) and the timing
    /// test rely on.
    /// </summary>
    private static readonly string[] StarSounds =
        [GameAssets.SoundWinStar1, GameAssets.SoundWinStar2, GameAssets.SoundWinStar3, GameAssets.SoundWinStar4, GameAssets.SoundWinStar5];

    [Fact]
    public void The_start_sequence_readies_then_goes_and_starts_the_countdown_at_2_7_seconds()
    {
        using var rig = new RunRig().Open();
        var host = rig.Host;
        // Read before the sequence ends, because the start of the run adds one to it; the check
        // below is relative to this value.
        var tutorial = PlayerPrefs.GetInt("TutNum");
        Assert.Equal(GameOver.ReadyText, rig.GoText.text);

        // Each event is bracketed by a check before and one after: the start sound between 0.3 and
        // 0.45 s, go between 2.6 and 2.75 s, the cleared text between 3.65 and 3.8 s.
        host.RunFor(0.3f);
        Assert.Equal(0, rig.Played(GameAssets.SoundGameStart));
        host.RunFor(0.15f);
        Assert.Equal(1, rig.Played(GameAssets.SoundGameStart));

        host.RunFor(2.15f); // 2.6 s
        Assert.False(GlobalValues.cdstart);
        Assert.Equal(GameOver.ReadyText, rig.GoText.text);
        Assert.False(rig.GameOver.Sparkler.activeSelf);

        host.RunFor(0.15f); // 2.75 s
        Assert.True(GlobalValues.cdstart);
        Assert.Equal(GameOver.GoText, rig.GoText.text);
        Assert.Equal(1, rig.Played(GameAssets.SoundGo));
        Assert.True(rig.GameOver.Sparkler.activeSelf);
        Assert.Equal(tutorial + 1, PlayerPrefs.GetInt("TutNum"));
        // The music is the only looping voice. Which of the two tracks it is depends on a random
        // draw, so either one passes.
        var music = Assert.Single(rig.Audio.Playing(), v => v.Loop);
        Assert.Contains(music.ClipName, new[] { PlayRig.Clip(GameAssets.MusicMain1), PlayRig.Clip(GameAssets.MusicMain2) });

        host.RunFor(0.9f); // 3.65 s
        Assert.Equal(GameOver.GoText, rig.GoText.text);
        host.RunFor(0.15f);
        Assert.Equal("", rig.GoText.text);
    }

    [Fact]
    public void Go_and_its_alternative_take_turns_across_the_runs_of_one_process()
    {
        // The expected list begins with SoundGo, so the turn has to be back at its start here,
        // whatever earlier tests in the process have played.
        using var rig = new RunRig().OpenAndStart();
        var heard = new List<string>();
        heard.AddRange(rig.PlayedOf(GameAssets.SoundGo, GameAssets.SoundGo1));
        for (var run = 2; run <= 3; run++)
        {
            // Cleared before each restart, so that PlayedOf returns the sound of this run alone.
            rig.Audio.Clear();
            rig.GameOver.GameOverUI_Restart();
            // Lets the restart take effect first; otherwise the wait below could be satisfied by
            // the go text of the previous run.
            rig.Host.Frame();
            Assert.True(rig.Host.RunUntil(() => rig.GoText.text == GameOver.GoText, 4f));
            heard.AddRange(rig.PlayedOf(GameAssets.SoundGo, GameAssets.SoundGo1));
        }

        Assert.Equal([PlayRig.Clip(GameAssets.SoundGo), PlayRig.Clip(GameAssets.SoundGo1), PlayRig.Clip(GameAssets.SoundGo)], heard);
    }

    [Fact]
    public void Only_the_two_main_tracks_are_drawn()
    {
        using var rig = new RunRig();
        var tracks = new HashSet<string>();
        // Fixed seeds make the draws repeatable. Together the twelve must bring out both tracks,
        // and a third track would make the sets differ.
        for (var seed = 0; seed < 12; seed++)
        {
            GameRandom.Seed(seed);
            rig.Audio.Clear();
            rig.Host.Load(ScreenNames.Play);
            Assert.True(rig.Host.RunUntil(() => rig.GoText.text == GameOver.GoText, 4f));
            tracks.Add(Assert.Single(rig.Audio.Playing(), v => v.Loop).ClipName);
        }

        Assert.Equal(new[] { GameAssets.MusicMain1, GameAssets.MusicMain2 }.Select(PlayRig.Clip).ToHashSet(), tracks);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(4999, 4)]
    [InlineData(5000, 5)]
    [InlineData(23000, 5)]
    public void The_panel_shows_the_score_and_a_star_per_thousand_points_up_to_its_five(int score, int stars)
    {
        using var rig = new RunRig(limitTime: 1f).OpenAndStart();
        // Set after the start, because a new run begins with a score of 0.
        GlobalValues.Score = score;
        rig.RunToEnd();
        // The stars pop one after another, the fifth about 3.1 s after the end, so 4 s leaves time
        // for all five before they are counted.
        rig.Host.RunFor(4f);

        var game = rig.GameOver;
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), game.GameOVerScoreTex.text);
        // A star counts as shown once it has grown past 0.9 of full scale; one that was not earned
        // must stay below that.
        Assert.Equal(stars, game.StarAnimationList.Count(p => p!.transform.localScale.X > 0.9f));
        Assert.Equal(StarSounds.Take(stars).Select(PlayRig.Clip), rig.PlayedOf(StarSounds));
        Assert.Equal(1, rig.Played(GameAssets.SoundBombGameOver));
        Assert.True(GlobalValues.isPause);
        Assert.False(game.TimeBarLine.activeSelf);
        Assert.False(game.Sparkler.activeSelf);
    }

    [Fact]
    public void Stars_pop_in_real_time_at_growing_intervals_even_with_the_game_stopped()
    {
        using var rig = new RunRig(limitTime: 1f).OpenAndStart();
        GlobalValues.Score = 9000;
        rig.RunToEnd();
        var end = Time.realtimeSinceStartup;
        // Scaled time stands still from here on, so a sound heard later must have been timed by
        // the real clock.
        Time.timeScale = 0f;
        var heardAt = new Dictionary<string, float>();
        var sounds = StarSounds.Select(PlayRig.Clip).Append(PlayRig.Clip(GameAssets.SoundWin)).ToList();
        // The frame length sets the tolerance below: a sound is noticed up to one frame late,
        // hence the 0.011. The 400 frames cover 4 s, past the last star at 3.1104 s.
        rig.Host.FrameTime = 0.01f;
        for (var i = 0; i < 400; i++)
        {
            rig.Host.Frame();
            foreach (var name in rig.Audio.PlayedNames().Where(sounds.Contains))
            {
                // TryAdd keeps the first time a name was seen, since names already played come up
                // again in later frames.
                heardAt.TryAdd(name, Time.realtimeSinceStartup - end);
            }
        }

        // The first star comes at 1.5 s and the gaps then grow by a factor of 1.2: 0.3, 0.36,
        // 0.432 and 0.5184 s.
        float[] expected = [1.5f, 1.8f, 2.16f, 2.592f, 3.1104f];
        for (var k = 0; k < expected.Length; k++)
        {
            Assert.InRange(heardAt[sounds[k]], expected[k] - 0.001f, expected[k] + 0.011f);
        }

        Assert.InRange(heardAt[PlayRig.Clip(GameAssets.SoundWin)], 0.399f, 0.411f);
    }

    [Fact]
    public void A_countdown_of_exactly_zero_does_not_end_the_run_the_next_frame_below_it_does()
    {
        using var rig = new RunRig().OpenAndStart();
        // Both 0.125 and 0.25 are exact in binary, so two frames bring the countdown to precisely
        // 0, as the equality check needs.
        rig.Host.FrameTime = 0.125f;
        GlobalValues.Countdown = 0.25f;

        rig.Host.Frames(2);
        Assert.Equal(0f, GlobalValues.Countdown);
        Assert.False(rig.PanelShown);
        Assert.False(GlobalValues.isPause);

        // This frame takes the countdown below zero, which ends the run and pauses it; the value
        // must then stay where it stopped.
        rig.Host.Frame();
        Assert.True(rig.PanelShown);
        Assert.True(GlobalValues.isPause);
        var after = GlobalValues.Countdown;
        rig.Host.Frames(3);
        Assert.Equal(after, GlobalValues.Countdown);
    }

    /// <summary>
    /// From 8 s the warning has to wait until 5 s are left. A run of 4 s starts below that mark, so
    /// the warning is due on its first frame.
    /// </summary>
    [Theory]
    [InlineData(8f, false)]
    [InlineData(4f, true)]
    public void The_five_second_warning_sounds_once_per_run(float limitTime, bool atOnce)
    {
        using var rig = new RunRig(limitTime).OpenAndStart();
        rig.Host.Frame();
        Assert.Equal(atOnce ? 1 : 0, rig.Played(GameAssets.SoundTimeExpire));

        Assert.True(rig.Host.RunUntil(() => GlobalValues.Countdown <= 5f, limitTime));
        Assert.Equal(1, rig.Played(GameAssets.SoundTimeExpire));
        rig.RunToEnd(10f);
        Assert.Equal(1, rig.Played(GameAssets.SoundTimeExpire));
    }

    [Fact]
    public void The_bar_shrinks_towards_its_end_mark_and_the_flame_crosses_to_its_mirror_image()
    {
        using var rig = new RunRig(limitTime: 2f).OpenAndStart();
        var game = rig.GameOver;
        var bar = game.TimeBar.transform;
        var flame = game.TimeBarFlame.transform;
        var barStart = bar.localPosition.X;
        var flameStart = flame.localPosition.X;
        var end = game.timebarend.transform.localPosition.X;
        Assert.Equal(1f, bar.localScale.X);
        // The later checks assume these directions: the flame starts at a positive X, and the
        // bar's end mark lies to the left of its start.
        Assert.True(flameStart > 0f && end < barStart);

        // Eight frames of 0.125 s are 1 s, half of the limit: the bar is at half scale and midway
        // to its end mark, and the flame is at 0, midway to its mirror image.
        rig.Host.FrameTime = 0.125f;
        rig.Host.Frames(8);
        Assert.Equal(1f, GlobalValues.Countdown, 5);
        Assert.Equal(0.5f, bar.localScale.X, 4);
        Assert.Equal((barStart + end) / 2f, bar.localPosition.X, 4);
        Assert.Equal(0f, flame.localPosition.X, 4);

        // The countdown is now 0 but not below it, so the run has not ended and the bar can still
        // be read at its final place.
        rig.Host.Frames(8);
        Assert.Equal(0f, GlobalValues.Countdown, 5);
        Assert.Equal(0f, bar.localScale.X, 4);
        Assert.Equal(end, bar.localPosition.X, 4);
        Assert.Equal(-flameStart, flame.localPosition.X, 4);
        Assert.Equal(1f, bar.localScale.Y);
    }

    public static TheoryData<string> Holds => new() { "paused", "advertisement due" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_hold_stops_the_countdown_and_the_bar_but_not_the_sparkler(string hold)
    {
        using var rig = new RunRig().OpenAndStart();
        if (hold == "paused")
        {
            GlobalValues.isPause = true;
        }
        else
        {
            var gate = Component.FindObjectOfType<TrackingTimePlay>()!;
            // The flag and two hours on the fake clock together make the gate report that it is
            // due. The assert makes sure the hold is in force before the countdown is watched.
            gate.disable = true;
            ((FakeClock)rig.Host.Services.Clock).Advance(TimeSpan.FromHours(2));
            Assert.True(gate.CanRewardNow());
        }

        var game = rig.GameOver;
        var countdown = GlobalValues.Countdown;
        var bar = game.TimeBar.transform.localScale;
        var sparkler = (game.Sparkler.transform.localRotation, game.Sparkler.transform.localScale);
        rig.Host.RunFor(1f);

        Assert.Equal(countdown, GlobalValues.Countdown);
        Assert.Equal(bar, game.TimeBar.transform.localScale);
        Assert.NotEqual(sparkler, (game.Sparkler.transform.localRotation, game.Sparkler.transform.localScale));
        var s = game.Sparkler.transform.localScale;
        Assert.InRange(s.X, 0.6f, 0.8f);
        // One size serves both X and Y, and Z is 0, so the sparkler changes size without being
        // stretched.
        Assert.Equal(new Vector3(s.X, s.X, 0f), s);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_the_connection_overlay_the_board_stands_still_and_goes_on_as_it_was_once_it_goes(bool paused)
    {
        using var rig = new RunRig().OpenAndStart();
        Assert.True(rig.Play.Bot.PlayChain() > 0, "no chain to play");
        if (paused)
        {
            rig.Host.PressEscape();
            rig.Host.Frame();
            Assert.True(GlobalValues.isPause, "the back key did not pause the run");
        }

        // Just after a chain's release its fruits go and the ones above fall: all of it waits under the overlay.
        var cover = GameObject.FindWithTag(Camera.MainCameraTag)!.GetComponent<Modal>()!.InternetOverlay!;
        cover.SetActive(true);
        // Gives the overlay a frame to take hold, so that the hash and countdown are read once the
        // board has already stopped.
        rig.Host.Frame();
        var (board, countdown) = (RunBoard.Hash(), GlobalValues.Countdown);
        rig.Host.RunFor(1f);
        Assert.Equal((board, countdown, 0f), (RunBoard.Hash(), GlobalValues.Countdown, Time.timeScale));

        cover.SetActive(false);
        rig.Host.RunFor(0.5f);
        // The overlay must give back the state it found: time stays at 0 for a run that was paused
        // before it, and returns to 1 otherwise.
        Assert.Equal(paused ? 0f : 1f, Time.timeScale);
        Assert.Equal(paused, GlobalValues.isPause);
        if (!paused)
        {
            Assert.NotEqual(board, RunBoard.Hash());
            // Only the half second after the overlay went may count. If the second beneath it
            // counted too, about 1.5 s would be missing.
            Assert.InRange(GlobalValues.Countdown, countdown - 0.55f, countdown - 0.45f);
        }
    }

    [Fact]
    public void Play_again_opens_a_fresh_run_of_the_same_level()
    {
        using var rig = new RunRig(limitTime: 1f, level: 3).OpenAndStart();
        GlobalValues.Score = 1400;
        rig.RunToEnd();
        var first = rig.GameOver;

        first.GameOverUI_Restart();
        rig.Host.Frames(2);

        Assert.Equal(ScreenNames.Play, Screens.activeName);
        // A different GameOver object shows that the screen was loaded anew, not reset in place.
        Assert.NotSame(first, rig.GameOver);
        Assert.Equal(3, GlobalValues.level);
        Assert.Equal(0, GlobalValues.Score);
        Assert.Equal(1f, GlobalValues.Countdown);
        Assert.False(rig.PanelShown);
        Assert.Equal(GameOver.ReadyText, rig.GoText.text);
    }

    [Fact]
    public void Home_covers_the_board_and_leaves_for_home_after_a_second_of_real_time()
    {
        using var rig = new RunRig(limitTime: 1f).OpenAndStart();
        rig.RunToEnd();
        rig.Host.RunFor(1f);
        // The music still plays after the run's end, so the pause seen below comes from the home
        // button.
        Assert.True(MusicController.Music!.audiosource.isPlaying);

        rig.GameOver.GameOverUI_HomeBtn();
        rig.Host.Frame();
        Assert.True(rig.GameOver.LoadingOverlay.gameObject.activeSelf);
        Assert.True(MusicController.Music.isMusicPausing);

        // With the single frame before it, this stops just short of one second, still on the
        // board; the next 0.2 s passes the mark.
        rig.Host.RunFor(0.9f);
        Assert.Equal(ScreenNames.Play, Screens.activeName);
        rig.Host.RunFor(0.2f);
        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
    }

    [Fact]
    public void The_chosen_world_is_the_one_background_shown()
    {
        using var rig = new RunRig();
        // Stored before Open, because the screen picks its background as it opens. The index
        // counts from 0, so 4 is the fifth of the six.
        PlayerPrefs.SetInt(GameOver.BackgroundKey, 4);
        rig.Open();
        var shown = rig.GameOver.BGList.Select(b => b!.activeSelf).ToArray();
        Assert.Equal([false, false, false, false, true, false], shown);
    }
}

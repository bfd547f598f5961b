/*
 * Checks what the pause panel does to the time scale, the GlobalValues flags, the music and the
 * running screen. The constructor loads the board, waits for the cover to fade and then sets
 * cdstart, because pausing must clear it and resuming must set it again. Some tests tap the real
 * buttons, others call the PauseSripts methods directly to control the state of the music. Panel,
 * Cover and MusicSource are looked up anew at each use, so after a reload they refer to the new
 * screen.
 */
using Zestora.Engine;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class PauseTests : IDisposable
{
    private readonly MachineryRig rig = new();

    public PauseTests()
    {
        rig.Load(ScreenNames.Play);
        rig.Host.RunUntil(() => !Cover.activeSelf, 1f); // the cover takes the taps while it fades
        GlobalValues.cdstart = true;
    }

    public void Dispose() => rig.Dispose();

    private static PauseSripts Panel => MachineryRig.Named("PanelCanvas/PausePanel").GetComponent<PauseSripts>()!;

    private static GameObject Cover => MachineryRig.Named("LoadingCanvas/LoadingOverlay");

    private static AudioSource MusicSource => MachineryRig.Music.audiosource;

    [Fact]
    public void The_pause_button_opens_the_panel_stops_the_run_and_fades_the_playing_music_to_a_pause()
    {
        MachineryRig.Music.BG_Main1();

        rig.Tap(MachineryRig.Named("Canvas/PauseButton"));

        Assert.True(Panel.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GlobalValues.isPause);
        Assert.False(GlobalValues.cdstart);
        Assert.True(Panel.isMusicWasPlaying);
        Assert.True(rig.Host.RunUntil(() => !MusicSource.isPlaying, 1f), "the music fades out while the game is paused");
        // The music must be paused and not stopped, or resuming could not carry on from the same
        // place.
        Assert.False(rig.Audio.LastOf(rig.ClipName(GameAssets.MusicMain1))!.WasStopped);
    }

    [Fact]
    public void The_panel_shows_the_score_of_the_run_it_paused()
    {
        GlobalValues.Score = 4321;
        rig.Host.Frame();

        rig.Tap(MachineryRig.Named("Canvas/PauseButton"));
        rig.Host.RunFor(0.5f);

        Assert.Equal("4321", MachineryRig.Named("PanelCanvas/PausePanel/Frame/Score").GetComponent<Label>()!.text);
    }

    [Fact]
    public void Resume_puts_the_run_and_the_music_back_and_hides_the_panel()
    {
        MachineryRig.Music.BG_Main2();
        rig.Tap(MachineryRig.Named("Canvas/PauseButton"));
        // Half a second outlasts the fade, so the music is silent before the resume and must be
        // brought back by it.
        rig.Host.RunFor(0.5f);
        Assert.False(MusicSource.isPlaying);

        rig.Tap(MachineryRig.Named("PanelCanvas/PausePanel/Frame/Resume"));

        Assert.False(Panel.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GlobalValues.isPause);
        Assert.True(GlobalValues.cdstart);
        Assert.True(MusicSource.isPlaying);
        // The volume climbs back over some frames, so playing again comes first and full volume
        // later.
        Assert.True(rig.Host.RunUntil(() => MusicSource.volume == MachineryRig.Music.MusicVolume, 1f));
    }

    [Fact]
    public void Music_that_was_not_playing_at_the_pause_is_stopped_and_started_afresh_on_resume()
    {
        // No music has been started here, so the pause finds none playing and begins no fade.
        Panel.gameObject.SetActive(true);
        Panel.Pause_PauseBtnClick();
        Assert.False(Panel.isMusicWasPlaying);
        Assert.False(MachineryRig.Music.isMusicPausing);

        // The source needs a clip for the resume to start; position 0 then shows that it began
        // from the beginning.
        MusicSource.clip = rig.Art.Clip(GameAssets.MusicMain1);
        Panel.Pause_ResumeBtn();

        Assert.True(MusicSource.isPlaying);
        Assert.Equal(0f, MusicSource.time);
    }

    [Fact]
    public void Once_the_music_was_found_playing_every_later_pause_fades_and_every_resume_unpauses()
    {
        MachineryRig.Music.BG_Main1();
        Panel.gameObject.SetActive(true);
        Panel.Pause_PauseBtnClick();
        rig.Host.RunFor(0.5f);
        Panel.gameObject.SetActive(true);
        Panel.Pause_ResumeBtn();
        // The second pause now meets a silent source, yet it still takes the fading path, because
        // isMusicWasPlaying stays true from the first pause.
        MusicSource.Stop();

        Panel.gameObject.SetActive(true);
        Panel.Pause_PauseBtnClick();
        Assert.True(MachineryRig.Music.isMusicPausing);

        Panel.Pause_ResumeBtn();
        Assert.True(MachineryRig.Music.isMusicUnPausing);
        Assert.False(MusicSource.isPlaying); // a stopped source is not brought back by un-pausing
    }

    [Fact]
    public void Home_covers_the_screen_and_leaves_for_home_after_a_second_of_real_time_still_paused()
    {
        rig.Tap(MachineryRig.Named("Canvas/PauseButton"));

        rig.Tap(MachineryRig.Named("PanelCanvas/PausePanel/Frame/Home"));
        Assert.True(Cover.activeSelf);
        // The tap has already used 0.15 s, so this reaches 0.85 s, still on the board; the next
        // 0.3 s makes 1.15 s, past the one-second wait.
        rig.Host.RunFor(0.7f);
        Assert.Equal(ScreenNames.Play, Screens.activeName);

        rig.Host.RunFor(0.3f);
        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
        // Leaving for home does not restore the time scale, so the welcome screen starts with it
        // at 0.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Restart_clicks_loads_the_board_again_at_full_speed_with_the_music_playing()
    {
        MachineryRig.Music.BG_Main1();
        rig.Tap(MachineryRig.Named("Canvas/PauseButton"));
        // Drops the sound of the pause button, so the single click counted below belongs to
        // Restart.
        rig.Audio.Clear();

        rig.Tap(MachineryRig.Named("PanelCanvas/PausePanel/Frame/Restart"));

        Assert.Equal(1, rig.Played(GameAssets.SoundButton));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(MusicSource.isPlaying);
        Assert.False(Panel.gameObject.activeSelf); // the fresh board's panel
        Assert.True(Cover.activeSelf);
    }

    [Fact]
    public void The_board_screen_opens_covered_and_the_cover_fades_away()
    {
        // The constructor has already waited for the first cover to go, so a second load is needed
        // to see a fresh one. Load runs one frame, after which the cover must still be up.
        rig.Load(ScreenNames.Play);

        Assert.True(Cover.activeSelf);
        Assert.True(rig.Host.RunUntil(() => !Cover.activeSelf, 1f));
    }
}

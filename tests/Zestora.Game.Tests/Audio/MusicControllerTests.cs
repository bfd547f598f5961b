/*
 * Drives the music controller on a real screen and reads the result from its audio source and from
 * the recording audio device. Fades advance a step per frame, so the tests count frames to know
 * which volume to expect. The constructor loads the map screen first, because the static Music
 * accessor needs a controller to exist; a screen change afterwards must keep that same controller.
 */
using Zestora.Engine;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class MusicControllerTests : IDisposable
{
    private readonly MachineryRig rig = new();

    public MusicControllerTests() => rig.Load(ScreenNames.SelectMap);

    public void Dispose() => rig.Dispose();

    private static MusicController Music => MachineryRig.Music;

    private static AudioSource Source => Music.audiosource;

    public static TheoryData<string, string> Tracks => new()
    {
        { nameof(MusicController.BG_Home), GameAssets.MusicHome },
        { nameof(MusicController.BG_Level), GameAssets.MusicLevel },
        { nameof(MusicController.BG_Main1), GameAssets.MusicMain1 },
        { nameof(MusicController.BG_Main2), GameAssets.MusicMain2 },
        { nameof(MusicController.BG_Main3), GameAssets.MusicMain3 },
        { nameof(MusicController.BG_Main4), GameAssets.MusicMain4 },
        { nameof(MusicController.BG_Main5), GameAssets.MusicMain5 },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_track_operation_starts_its_track_from_the_top_at_full_volume_even_mid_fade(string operation, string track)
    {
        // Five frames of fade-out bring the volume below 0.4, so a track operation that left the
        // fade running would show. Clearing the recording leaves just the operation's own play to
        // be counted.
        Music.BG_Level();
        Music.PauseMusic();
        rig.Host.Frames(5);
        rig.Audio.Clear();

        typeof(MusicController).GetMethod(operation)!.Invoke(Music, null);

        var play = Assert.Single(rig.Audio.Plays);
        Assert.Equal(rig.ClipName(track), play.ClipName);
        Assert.Equal(0.4f, play.StartVolume);
        Assert.True(play.Loop);
        Assert.Equal(0f, Source.time);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_pause_fades_the_music_out_a_step_a_frame_then_pauses_it_where_it_was(float timeScale)
    {
        Music.BG_Home();
        rig.Host.Frames(30);
        Time.timeScale = timeScale;

        Music.PauseMusic();
        rig.Host.Frames(5);
        // Five steps of 0.02 take 0.4 down to 0.3. The same holds at time scale 0, so the fade
        // must not depend on scaled time.
        Assert.Equal(0.4f - 5 * 0.02f, Source.volume, 4);
        Assert.True(Source.isPlaying);

        // The fade needs 0.4 / 0.02 = 20 steps; these frames make 21 in all, enough to reach
        // silence and pause.
        rig.Host.Frames(16);
        Assert.False(Source.isPlaying);
        Assert.False(Music.isMusicPausing);
        var voice = rig.Audio.LastOf(rig.ClipName(GameAssets.MusicHome))!;
        Assert.True(voice.IsPaused);
        Assert.False(voice.WasStopped);

        Music.UnPauseMusic();
        Assert.True(Source.isPlaying);
        Assert.True(Source.time > 0.4f); // resumed, not restarted
        // Coming back takes the same 20 steps, after which the volume must be exactly 0.4 and the
        // flag cleared.
        rig.Host.Frames(21);
        Assert.Equal(0.4f, Source.volume);
        Assert.False(Music.isMusicUnPausing);
    }

    [Fact]
    public void Un_pausing_during_the_fade_out_turns_the_volume_round_at_once_and_the_music_never_pauses()
    {
        Music.BG_Main1();
        Music.PauseMusic();
        rig.Host.Frames(8);
        // After eight steps this is about 0.24, so eight steps up restore full volume and the
        // twelve frames below also cover the time after it.
        var lowest = Source.volume;

        Music.UnPauseMusic();
        var volumes = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            rig.Host.Frame();
            Assert.True(Source.isPlaying);
            volumes.Add(Source.volume);
        }

        Assert.True(volumes[0] > lowest);
        // Equal to its own sorted copy means the volume never drops; repeats at the 0.4 ceiling
        // are allowed.
        Assert.Equal(volumes.OrderBy(v => v), volumes);
        Assert.Equal(0.4f, volumes[^1]);
    }

    [Fact]
    public void One_controller_plays_on_across_screens_keeping_its_mute_until_a_switch_applies_the_stored_choice()
    {
        var first = Music;
        Music.BG_Level();
        Music.MusicOFF();

        rig.Load(ScreenNames.Play);

        Assert.Same(first, Music);
        // Exactly one of each shared object may be alive after the change, or sounds and clicks
        // could be handled twice.
        Assert.Single(AllOf<MusicController>());
        Assert.Single(AllOf<SoundController>());
        Assert.Single(AllOf<ButtonActionController>());
        Assert.Single(AllOf<TraverseScreenScript>());
        Assert.True(Source.mute);
        Assert.True(Source.isPlaying);

        rig.Load(ScreenNames.Welcome); // its switch: nothing stored, so sound on
        Assert.Same(first, Music);
        Assert.False(Source.mute);
    }

    private static List<T> AllOf<T>() where T : class
    {
        var all = new List<T>();
        Component.FindObjectsOfType(all);
        return all;
    }
}

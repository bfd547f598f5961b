/*
 * Checks how an AudioSource starts, changes and ends voices, using a headless host whose audio
 * device records every play. Most tests call Start for the host and device, make a speaker with
 * Source, and then move time on with RunFor, Frame or Frames; the assertions read both the
 * source's own state and the recorded voices. The device's Plays list is in starting order and
 * keeps stopped voices, so index 0 stays the first voice started.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Seconds a frame. Tests of a 0.5-second clip look at 0.45 and 0.55, one frame before its end
    /// and one after.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// Silent mono sound at 1000 samples a second, so 0.5 seconds makes 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1000, 1);

    /// <summary>
    /// The caller owns the host and must dispose of it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (HeadlessHost Host, RecordingAudioDevice Device) Start()
    {
        var host = new HeadlessHost { FrameTime = Frame };
        return (host, host.Audio!);
    }

    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        // Kept inactive until the clip and playOnAwake are set, so that switching it on is what
        // starts the clip when playOnAwake is true.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = playOnAwake;
        go.SetActive(true);
        return source;
    }

    [Fact]
    public void Play_pause_unpause_and_stop_drive_isPlaying_and_the_voice()
    {
        var (host, device) = Start();
        using var _ = host;
        var source = Source(Clip("music", 1f));

        source.Play();
        var voice = Assert.Single(device.Plays);
        Assert.True(source.isPlaying);
        Assert.True(voice.IsPlaying);

        host.RunFor(0.4f);
        source.Pause();
        Assert.False(source.isPlaying);
        Assert.True(voice.IsPaused);
        Assert.Equal(0.4f, source.time, 3);

        host.RunFor(2f); // a paused voice doesn't run out
        source.UnPause();
        Assert.True(source.isPlaying);
        Assert.Equal(0.4f, source.time, 3);
        // Reaches 0.9 of a 1-second clip. Had the two paused seconds counted, it would be over by
        // now.
        host.RunFor(0.5f);
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.True(voice.WasStopped);
        Assert.Equal(0f, source.time);
        // UnPause resumes only a paused source: after Stop it does nothing, and the single play
        // shows that resuming earlier made no new voice either.
        source.UnPause();
        Assert.False(source.isPlaying);
        Assert.Single(device.Plays);
    }

    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(false, 0f, false)] // sound runs in real time, paused game or not
    [InlineData(true, 1f, true)]
    public void A_clip_that_plays_out_is_no_longer_playing_unless_it_loops(bool loop, float timeScale, bool playingAfter)
    {
        var (host, device) = Start();
        using var _ = host;
        var source = Source(Clip("jingle", 0.5f));
        source.loop = loop;
        Time.timeScale = timeScale;

        source.Play();
        host.RunFor(0.45f);
        Assert.True(source.isPlaying);
        // Now 0.55 seconds in, past the clip's 0.5, so only the looping source may still be
        // playing.
        host.RunFor(0.1f);

        Assert.Equal(playingAfter, source.isPlaying);
        Assert.Equal(playingAfter, device.Plays[0].IsPlaying);
        Assert.Equal(loop, device.Plays[0].Loop);
    }

    [Fact]
    public void One_shots_play_beside_the_main_voice_and_Stop_ends_them_all()
    {
        var (host, device) = Start();
        using var _ = host;
        var source = Source(Clip("music", 10f));
        source.Play();

        source.PlayOneShot(Clip("pop", 1f));
        source.PlayOneShot(Clip("pop", 1f), 0.5f);
        Assert.True(source.isPlaying);
        Assert.Equal(["music", "pop", "pop"], device.PlayedNames());
        Assert.Equal(3, device.Playing().Count);

        source.Play(); // restarts the main voice only
        // Still three, because a new music voice has taken the place of the stopped one; the pops
        // go on.
        Assert.Equal(3, device.Playing().Count);
        Assert.True(device.Plays[0].WasStopped);

        source.Stop();
        Assert.Empty(device.Playing());
    }

    [Fact]
    public void Volume_changes_reach_playing_voices()
    {
        var (host, device) = Start();
        using var _ = host;
        var source = Source(Clip("music", 10f));
        source.volume = 0.4f;
        source.Play();
        source.PlayOneShot(Clip("pop", 5f), 0.5f);
        var (main, shot) = (device.Plays[0], device.Plays[1]);
        Assert.Equal(0.4f, main.StartVolume);
        // A one-shot's own scale is multiplied by the source's volume: 0.5 × 0.4 = 0.2, and 0.5 ×
        // 0.8 = 0.4 after the change below.
        Assert.Equal(0.2f, shot.StartVolume, 5);

        host.Frame();
        source.volume = 0.8f;
        Assert.Equal(0.8f, main.Volume);
        Assert.Equal(0.4f, shot.Volume, 5);

        // Volume is limited to 1, and the voice gets the limited value.
        source.volume = 3f;
        Assert.Equal(1f, source.volume);
        Assert.Equal(1f, main.Volume);
    }

    [Fact]
    public void Mute_silences_the_voices_and_drops_new_one_shots()
    {
        var (host, device) = Start();
        using var _ = host;
        var source = Source(Clip("music", 10f));
        source.volume = 0.5f;
        source.Play();
        source.PlayOneShot(Clip("pop", 5f));

        source.mute = true;
        Assert.Equal(0f, device.Plays[0].Volume);
        Assert.Equal(0f, device.Plays[1].Volume);
        Assert.True(source.isPlaying);

        // While muted, a one-shot never reaches the device, but Play does start a voice, only
        // silently, so that unmuting can make it heard.
        source.PlayOneShot(Clip("click", 1f));
        Assert.Equal(0, device.CountOf("click"));
        source.Play();
        Assert.False(device.LastOf("music")!.IsAudible);

        source.mute = false;
        Assert.Equal(0.5f, device.LastOf("music")!.Volume);
        // The pop began before the mute, so it is still playing and gets its volume back.
        Assert.Equal(0.5f, device.Plays[1].Volume);
    }

    [Fact]
    public void Voices_end_with_the_source_and_playOnAwake_starts_them_again()
    {
        var (host, device) = Start();
        using var _ = host;
        var source = Source(Clip("music", 10f), playOnAwake: true);
        Assert.True(source.isPlaying);
        source.PlayOneShot(Clip("pop", 5f));

        // Deactivating ends the music and the pop; activating again starts only the music, the
        // second play of that name.
        source.gameObject.SetActive(false);
        Assert.Empty(device.Playing());
        Assert.False(source.isPlaying);

        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Equal(2, device.CountOf("music"));

        source.enabled = false;
        // A disabled source refuses to play: no third music voice, and a warning that names the
        // object.
        source.Play();
        Assert.Equal(2, device.CountOf("music"));
        Assert.Contains(host.Warnings, w => w.Contains("speaker"));

        source.enabled = true;
        Component.Destroy(source.gameObject);
        // The voices are looked at one frame after Destroy, by when they must have ended.
        host.Frame();
        Assert.Empty(device.Playing());
    }

    /// <summary>
    /// Plays the source from its own Awake, so both fields must be set before that runs.
    /// </summary>
    private sealed class Jukebox : Behaviour
    {
        public AudioSource source = null!;
        public AudioClip track = null!;

        protected override void Awake()
        {
            source.clip = track;
            source.Play();
        }
    }

    [Fact]
    public void A_sibling_can_play_a_source_from_its_Awake_when_the_screen_starts()
    {
        var (host, device) = Start();
        using var _ = host;
        AudioSource? source = null;
        host.Engine.RegisterScreen(new Core.LambdaScreen("home", _ =>
        {
            var go = new GameObject("music");
            // The jukebox is added before its fields are filled and before the source exists. The
            // test therefore needs Awake to wait until the screen has been built; an Awake run
            // inside AddComponent would find both fields null.
            var jukebox = go.AddComponent<Jukebox>();
            jukebox.track = Clip("home", 10f);
            source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            jukebox.source = source;
        }));

        host.Load("home");

        Assert.True(source!.isPlaying);
        Assert.Equal("home", Assert.Single(device.Playing()).ClipName);
    }

    [Fact]
    public void A_copy_of_a_source_has_voices_of_its_own()
    {
        var (host, device) = Start();
        using var _ = host;
        var original = Source(Clip("music", 10f), playOnAwake: true);

        // The copy takes over playOnAwake and starts a voice of its own. Stopping it must leave
        // the original's, which is the first in Plays.
        var copy = Component.Instantiate(original.gameObject).GetComponent<AudioSource>()!;
        Assert.Equal(2, device.Playing().Count);

        copy.Stop();
        Assert.True(original.isPlaying);
        Assert.Same(device.Plays[0], Assert.Single(device.Playing()));
    }

    [Fact]
    public void PlayClipAtPoint_plays_from_a_temporary_object_that_goes_when_the_clip_is_over()
    {
        var (host, device) = Start();
        using var _ = host;
        Time.timeScale = 0f; // the emitter keeps real time, like the sound

        AudioSource.PlayClipAtPoint(Clip("star", 0.5f), new Vector3(0f, 0f, -10f), 0.7f);
        var emitter = GameObject.Find("One shot audio");
        Assert.NotNull(emitter);
        Assert.Equal(new Vector3(0f, 0f, -10f), emitter.transform.position);
        var voice = Assert.Single(device.Plays);
        Assert.Equal(("star", 0.7f, false), (voice.ClipName, voice.StartVolume, voice.Loop));

        host.RunFor(0.45f);
        Assert.True(emitter.IsAlive);
        // At 0.55 seconds the clip is over, and the emitter has gone with it although the time
        // scale is 0.
        host.RunFor(0.1f);
        Assert.False(emitter.IsAlive);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Without_a_sound_device_sources_still_keep_time()
    {
        Assert.IsType<NullAudioDevice>(new PlatformServices().Audio);
        using var host = new HeadlessHost(new PlatformServices { Audio = new NullAudioDevice() }) { FrameTime = Frame };
        Assert.False(host.Services.Audio.IsAvailable);
        var source = Source(Clip("music", 0.5f));

        // The null device's voices aren't playing even when just started, as the last assertion
        // shows, so the source has to time the clip itself: on at the start, over after 0.6
        // seconds.
        source.Play();
        Assert.True(source.isPlaying);
        host.RunFor(0.6f);
        Assert.False(source.isPlaying);
        Assert.False(host.Services.Audio.Play(Clip("x", 1f), 1f, true).IsPlaying);
    }

    [Fact]
    public void The_recording_device_notes_the_frame_of_each_play()
    {
        var (host, device) = Start();
        using var _ = host;
        // Needs no clip of its own, since each one-shot brings one.
        var source = Source();
        host.Frames(3);

        source.PlayOneShot(Clip("a", 1f));
        host.Frame();
        source.PlayOneShot(Clip("b", 1f));

        Assert.Equal(device.Plays[0].Frame + 1, device.Plays[1].Frame);
        Assert.Equal(Time.frameCount, device.LastOf("b")!.Frame);
        // A name that was never played gives null.
        Assert.Null(device.LastOf("c"));
    }
}

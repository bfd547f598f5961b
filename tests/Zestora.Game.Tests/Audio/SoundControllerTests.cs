/*
 * Calls the sound controller's operations and compares the clip names that reach the recording
 * device with the rig's "effect i" names, so a wrong table index shows up as a wrong name. An
 * effect takes one of two routes, chosen by the time scale: a temporary emitter at the camera
 * while the game runs, or the controller's own source while it is paused. The mute flag on that
 * source governs both. The first controller stays reachable through the static
 * SoundController.Sound when later screens bring their own.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class SoundControllerTests : IDisposable
{
    private readonly EffectsRig rig = new();

    public static TheoryData<string, int> Operations => new()
    {
        { nameof(SoundController.ButtonSound), 0 }, { nameof(SoundController.win), 1 },
        { nameof(SoundController.Lose), 2 }, { nameof(SoundController.Rank), 3 },
        { nameof(SoundController.HSound), 4 }, { nameof(SoundController.Select), 5 },
        { nameof(SoundController.GO), 6 }, { nameof(SoundController.DKM), 7 },
        { nameof(SoundController.Camera), 8 }, { nameof(SoundController.GO1), 9 },
        { nameof(SoundController.Great), 10 }, { nameof(SoundController.Awesome), 11 },
        { nameof(SoundController.PlayClick), 12 }, { nameof(SoundController.PlayModalOn), 13 },
        { nameof(SoundController.PlayModalOff), 14 }, { nameof(SoundController.PlayInternetOn), 15 },
        { nameof(SoundController.PlayInternetOff), 16 }, { nameof(SoundController.PlayGameStart), 17 },
        { nameof(SoundController.PlayTimeExpire), 18 }, { nameof(SoundController.PlayBombGameOver), 19 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_plays_its_clip_of_the_table_once(string operation, int clip)
    {
        // Type.EmptyTypes selects the overload without parameters, so a name shared with another
        // overload is not ambiguous.
        typeof(SoundController).GetMethod(operation, Type.EmptyTypes)!.Invoke(SoundController.Sound, null);

        Assert.Equal([EffectsRig.Effect(clip)], rig.Audio.PlayedNames());
    }

    /// <summary>
    /// Star n plays clip 19 + n, so 1 to 5 reach clips 20 to 24, the end of the 25-clip table; 0, 6
    /// and -1 lie just outside or below and must be ignored without throwing.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(3, 22)]
    [InlineData(5, 24)]
    [InlineData(0, null)]
    [InlineData(6, null)]
    [InlineData(-1, null)]
    public void A_win_star_plays_its_own_clip_and_other_numbers_nothing(int number, int? clip)
    {
        rig.Controller.PlayWinStar(number);

        Assert.Equal(clip is { } c ? [EffectsRig.Effect(c)] : [], rig.Audio.PlayedNames());
    }

    [Fact]
    public void While_running_an_effect_plays_at_full_volume_from_an_emitter_at_the_camera()
    {
        rig.Controller.HSound();

        var play = Assert.Single(rig.Audio.Plays);
        Assert.Equal(1f, play.StartVolume);
        var emitter = GameObject.Find("One shot audio");
        Assert.NotNull(emitter);
        // The emitter's position is the camera's, ten units in front of the board plane on the
        // negative z side.
        Assert.Equal(new Vector3(0f, 0f, -10f), emitter.transform.position);
    }

    [Fact]
    public void While_paused_an_effect_plays_through_the_controllers_own_source()
    {
        // A time scale of 0 is what counts as paused here. The source's own 0.5 volume and the
        // absence of an emitter show which route was taken.
        Time.timeScale = 0f;
        rig.Controller.Select();

        var play = Assert.Single(rig.Audio.Plays);
        Assert.Equal(EffectsRig.Effect(5), play.ClipName);
        Assert.Equal(EffectsRig.SourceVolume, play.StartVolume);
        Assert.Null(GameObject.Find("One shot audio"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Switched_off_no_effect_plays_until_switched_on_again(float timeScale)
    {
        // Both scales are tried because each sends the effect down a different route, and the mute
        // has to stop both.
        Time.timeScale = timeScale;
        rig.Controller.SoundOFF();
        rig.Controller.ButtonSound();
        rig.Controller.PlayWinStar(3);
        Assert.Empty(rig.Audio.Plays);

        rig.Controller.SoundON();
        rig.Controller.ButtonSound();
        // A single name also proves that the two effects requested while muted were dropped, not
        // held back for later.
        Assert.Equal([EffectsRig.Effect(0)], rig.Audio.PlayedNames());
    }

    [Fact]
    public void A_button_with_the_sound_component_plays_the_button_sound()
    {
        var button = new GameObject("ButtonHome").AddComponent<SoundBtn>();

        button.SoundBtnClick();

        Assert.Equal([EffectsRig.Effect(0)], rig.Audio.PlayedNames());
    }

    [Fact]
    public void A_later_screens_controller_destroys_itself_and_the_first_survives_with_its_mute_flag()
    {
        SoundController? second = null;
        // The second controller is built inside the new screen's layout, as in a real screen
        // change, and captured for the checks below.
        rig.Host.Engine.RegisterScreen(new ControllerScreen(() => second = EffectsRig.AddController()));
        var first = rig.Controller;
        first.SoundOFF();

        rig.Host.Load(ControllerScreen.ScreenName);
        // The check waits for a frame after the load, giving the duplicate time to be destroyed.
        rig.Host.Frame();

        Assert.NotNull(second);
        Assert.False(second.IsAlive);
        Assert.Same(first, SoundController.Sound);
        Assert.True(first.IsAlive);
        Assert.True(first.audiosource.mute);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Minimal screen whose Build just runs the given delegate, letting a test decide what the
    /// layout creates.
    /// </summary>
    private sealed class ControllerScreen(Action build) : ScreenLayout
    {
        public const string ScreenName = "with controller";

        public override string Name => ScreenName;

        public override void Build(Scene scene) => build();
    }
}

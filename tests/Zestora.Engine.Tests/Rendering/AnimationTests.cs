/*
 * Checks the three ways to animate objects: an Animator that moves between states, an
 * AnimationPlayer that plays one clip, and tweens and cross-fades started from code. Each test
 * opens a Stage, builds its objects and steps frames by hand. A frame is 0.02 s, so the expected
 * values follow from the frame count: 10 frames are 0.2 s. Several tests set Time.timeScale to
 * zero to tell game time from real time. Popup and Animated build the state machine that the
 * Animator tests share.
 */
using System.Numerics;

namespace Zestora.Engine.Tests.Rendering;

public class AnimationTests
{
    // Idle -open-> Open (scale 0 to 1 over 0.5 s) -shut-> Closing (0.2 s) -exit-> Idle
    private static AnimatorController Popup()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("idle", loop: true).Add(AnimatedProperty.Scale, new Keyframe(0f, 1f)));
        controller.AddState("Open", new AnimationClip("open").Add(AnimatedProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.5f, 1f)));
        controller.AddState("Closing", new AnimationClip("closing").Add(AnimatedProperty.Opacity, new Keyframe(0f, 1f), new Keyframe(0.2f, 0f)));
        controller.AddTransition("Idle", "Open").WhenTrigger("open");
        controller.AddTransition("Open", "Closing").WhenBool("shut", true);
        // The exit time is a fraction of the clip, so 1 means its end, at 0.2 s.
        controller.AddTransition("Closing", "Idle").WithExitTime(1f);
        return controller;
    }

    [Fact]
    public void A_trigger_moves_the_animator_once_and_is_used_up()
    {
        using var stage = new Stage();
        var animator = Animated(out _);
        stage.Frame();
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("open");
        stage.Frame();
        Assert.True(animator.IsInState("Open"));
        // GetBool reads triggers as well; false shows that the transition used this one up.
        Assert.False(animator.GetBool("open"));
        // The frame that takes the transition shows the new clip at time 0, where its scale is 0.
        // The clip starts to advance on the next frame.
        Assert.Equal(0f, animator.transform.localScale.X);

        stage.Frames(10); // 0.2 s of the 0.5 s clip
        Assert.Equal(0.4f, animator.transform.localScale.X, 3);
        Assert.Equal(0.4f, animator.normalizedTime, 3);
    }

    [Fact]
    public void A_flag_condition_and_an_exit_time_lead_on_and_back()
    {
        using var stage = new Stage();
        var animator = Animated(out var sprite);
        animator.SetTrigger("open");
        stage.Frame();

        animator.SetBool("shut", true);
        stage.Frame();
        Assert.True(animator.IsInState("Closing"));

        // Five frames are 0.1 s, half of the 0.2 s clip, so the opacity has gone from 1 to 0.5.
        stage.Frames(5);
        Assert.Equal(0.5f, sprite.color.a, 3);
        Assert.True(animator.IsInState("Closing"));
        stage.Frames(6); // leaves on the first step at or past the clip's end
        Assert.True(animator.IsInState("Idle"));
        Assert.True(animator.GetBool("shut")); // flags stay until code changes them
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.4f)]
    public void At_time_scale_zero_only_an_unscaled_animator_plays_on(AnimatorUpdateMode mode, float scaleAfter)
    {
        using var stage = new Stage();
        var animator = Animated(out _);
        animator.updateMode = mode;
        stage.Frame();
        // Play enters the state directly, without a trigger. From there the unscaled animator
        // covers 0.2 s of 0.5 s, which gives 0.4, and the normal one stays at the first key, 0.
        animator.Play("Open");
        Time.timeScale = 0f;

        stage.Frames(10);

        Assert.Equal(scaleAfter, animator.transform.localScale.X, 3);
    }

    [Fact]
    public void Enabling_an_animator_starts_it_over_in_its_default_state()
    {
        using var stage = new Stage();
        var animator = Animated(out _);
        animator.Play("Open");
        stage.Frames(3);

        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);

        // No frame runs after SetActive, so enabling must itself enter Idle and apply its scale of
        // 1. Before that, three frames of Open had brought the scale to 0.12.
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(1f, animator.transform.localScale.X);
    }

    [Fact]
    public void A_copy_of_an_animated_template_has_its_own_state_and_parameters()
    {
        using var stage = new Stage();
        var template = Animated(out _);
        template.gameObject.MakeTemplate();

        var a = Component.Instantiate(template.gameObject).GetComponent<Animator>()!;
        var b = Component.Instantiate(template.gameObject).GetComponent<Animator>()!;
        // Both copies come from one template, but a trigger set on one must not reach the other.
        a.SetTrigger("open");
        stage.Frame();

        Assert.True(a.IsInState("Open"));
        Assert.True(b.IsInState("Idle"));
        Assert.False(b.GetBool("open"));
    }

    [Fact]
    public void An_animation_player_plays_a_clip_once_to_its_end_and_runs_its_events()
    {
        using var stage = new Stage();
        var events = new List<string>();
        // The track named "glow" turns the child object of that name, while the events receive the
        // object that holds the player.
        var star = new AnimationClip("star")
            .Add("glow", AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.1f, 90f))
            .AddEvent(0f, go => events.Add($"start {go.name}"))
            .AddEvent(0.1f, go => events.Add("end"));
        var go = new GameObject("star");
        var glow = new GameObject("glow");
        glow.transform.SetParent(go.transform);
        var player = go.AddComponent<AnimationPlayer>();
        player.playAutomatically = false;
        player.clip = star;

        Assert.True(player.Play("star"));
        stage.Frames(2);
        Assert.True(player.isPlaying);
        // Two frames are 0.04 s of the 0.1 s clip: 90 * 0.4 = 36 degrees.
        Assert.Equal(36f, glow.transform.localRotation, 3);

        // Six frames in all make 0.12 s, past the clip's end. The last key must hold, and the
        // event placed exactly at the end must still run, once.
        stage.Frames(4);
        Assert.False(player.isPlaying);
        Assert.Equal(90f, glow.transform.localRotation, 3);
        Assert.Equal(new[] { "start star", "end" }, events);
        Assert.False(player.Play("no such clip"));
    }

    [Fact]
    public void A_tween_completes_in_game_time_and_calls_back_once()
    {
        using var stage = new Stage();
        var go = new GameObject("flame");
        var done = 0;
        Tween.Move(go.transform, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => done++);

        stage.Frames(25);
        Assert.Equal(5f, go.transform.localPosition.X, 2);
        Assert.Equal(0, done);

        // The total is now 51 frames, or 1.02 s. The tween must stop exactly on its target and not
        // call back again on later frames.
        stage.Frames(26);
        Assert.Equal(10f, go.transform.localPosition.X);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The last value is how much alpha is lost in 10 frames: 0.2 s of a 0.4 s fade is half.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void At_time_scale_zero_a_tween_stands_still_unless_it_runs_in_real_time(bool realTime, float alphaGone)
    {
        using var stage = new Stage();
        var group = new GameObject("overlay").AddComponent<CanvasGroup>();
        var tween = Tween.Fade(group, 0f, 0.4f, realTime: realTime);
        Time.timeScale = 0f;

        stage.Frames(10);

        Assert.Equal(1f - alphaGone, group.alpha, 3);
        Assert.True(tween.isPlaying);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_without_calling_back()
    {
        using var stage = new Stage();
        var go = new GameObject("popup");
        var called = false;
        var tween = Tween.Scale(go.transform, Vector3.Zero, 0.5f).OnComplete(() => called = true);
        // One frame gets the tween under way before its object goes. The 40 frames after that, 0.8
        // s, would take it well past its 0.5 s end.
        stage.Frame();

        Component.Destroy(go);
        stage.Frames(40);

        Assert.False(called);
        Assert.False(tween.isPlaying);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void A_colour_cross_fade_moves_the_tint_apart_from_the_colour_and_can_ignore_the_time_scale(bool ignoreTimeScale, float alphaAfter)
    {
        using var stage = new Stage();
        var image = Stage.Image("PopupBackground", Stage.Canvas().transform, new Vector2(100f, 100f), color: new Color(0f, 0f, 0f, 0.6f));
        image.SetFadeAlpha(0f);
        image.CrossFadeAlpha(1f, 0.4f, ignoreTimeScale);
        Time.timeScale = 0f;
        // The fade lasts 0.4 s and gets 0.2 s at scale zero, then 0.2 s at scale one. A scaled
        // fade counts only the second half and reaches 0.5; one that ignores the scale reaches 1.
        stage.Frames(10);
        Time.timeScale = 1f;
        stage.Frames(10);

        Assert.Equal(alphaAfter, image.fadeColor.a, 3);
        Assert.Equal(0.6f, image.color.a);
        // The drawn alpha is colour times tint: 0.6 * 0.5 = 0.3 in the scaled case.
        Assert.Equal(0.6f * alphaAfter, stage.Drawn.Commands[0].Color.a, 3);
    }

    /// <summary>
    /// The sprite sits on the animator's own object because the Closing clip's opacity is read back
    /// from its colour.
    /// </summary>
    private static Animator Animated(out SpriteRenderer sprite)
    {
        var go = new GameObject("popup");
        sprite = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.controller = Popup();
        return animator;
    }
}

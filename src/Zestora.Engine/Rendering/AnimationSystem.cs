/*
 * Steps everything animated once per late update, in a fixed order: animators, players, tweens,
 * then fades. Animators and players join and leave their lists as they are enabled and disabled,
 * while ended tweens and fades are squeezed out here after stepping. Both frame deltas are passed
 * down, and animators and players choose one by their update mode.
 */
namespace Zestora.Engine;

/// <summary>Advances animators, animation players, tweens and colour cross-fades after Update and the routines.</summary>
internal sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<AnimationPlayer> players = new();
    private readonly List<Tween> tweens = new();
    private readonly List<Graphic> fades = new();
    /// <summary>
    /// Shared by both snapshots, one after the other, and kept between frames to avoid allocating.
    /// </summary>
    private Behaviour[] buffer = new Behaviour[32];

    /// <summary>
    /// Installs the scene renderer when the engine has no animation system yet, so callers need no
    /// set-up order.
    /// </summary>
    public static AnimationSystem For(Engine engine) => engine.GetSystem<AnimationSystem>() ?? SceneRenderer.Install(engine).Animation;

    public void Add(Animator a) => animators.Add(a);

    public void Remove(Animator a) => animators.Remove(a);

    public void Add(AnimationPlayer p) => players.Add(p);

    public void Remove(AnimationPlayer p) => players.Remove(p);

    public void Add(Tween t) => tweens.Add(t);

    public void AddFade(Graphic g) => fades.Add(g);

    internal int TweenCount => tweens.Count;

    protected override void OnLateUpdate()
    {
        var scaled = Time.deltaTime;
        var real = Time.unscaledDeltaTime;

        // Events and callbacks may enable or disable others: step a snapshot, skipping what went away.
        var n = Snapshot(animators);
        for (var i = 0; i < n; i++)
        {
            var a = (Animator)buffer[i];
            // Cleared so that the buffer doesn't keep a removed animator alive.
            buffer[i] = null!;
            if (a.isActiveAndEnabled)
            {
                a.Step(scaled, real);
            }
        }

        n = Snapshot(players);
        for (var i = 0; i < n; i++)
        {
            var p = (AnimationPlayer)buffer[i];
            buffer[i] = null!;
            if (p.isActiveAndEnabled)
            {
                p.Step(scaled, real);
            }
        }

        // Tweens started by a callback take their first step next frame.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            tweens[i].Step(scaled, real);
        }

        // Compacts in place, keeping order: of playing, ended, playing, the third moves to slot 1
        // and one entry is cut. The scan covers tweens added during the stepping too.
        var w = 0;
        for (var r = 0; r < tweens.Count; r++)
        {
            if (tweens[r].isPlaying)
            {
                tweens[w++] = tweens[r];
            }
        }

        tweens.RemoveRange(w, tweens.Count - w);

        w = 0;
        for (var r = 0; r < fades.Count; r++)
        {
            var g = fades[r];
            // The order matters: a graphic that is no longer alive is dropped without being
            // stepped.
            if (g.IsAlive && g.StepFade(scaled, real))
            {
                fades[w++] = g;
            }
            else
            {
                g.inFadeList = false;
            }
        }

        fades.RemoveRange(w, fades.Count - w);
    }

    private int Snapshot<T>(List<T> list) where T : Behaviour
    {
        if (buffer.Length < list.Count)
        {
            // Old contents needn't be copied, since the loop below refills it; 33 entries grow a
            // buffer of 32 to 64.
            buffer = new Behaviour[Math.Max(list.Count, buffer.Length * 2)];
        }

        for (var i = 0; i < list.Count; i++)
        {
            buffer[i] = list[i];
        }

        return list.Count;
    }
}

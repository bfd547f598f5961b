namespace Zestora.Engine;

/// <summary>
/// Removes the temporary emitters of <see cref="AudioSource.PlayClipAtPoint"/> when their clip is
/// over, in real time like the sound itself. Installs itself on first use.
/// </summary>
internal sealed class AudioSystem : EngineSystem
{
    // Frame times summed in double land a hair short of a clip's length; don't keep an emitter a frame for it.
    private const double Epsilon = 1e-5;

    private static Engine? cachedEngine;
    private static AudioSystem? cachedSystem;

    private readonly List<Emitter> emitters = new();

    private AudioSystem()
    {
    }

    public static AudioSystem Of(Engine engine)
    {
        if (ReferenceEquals(cachedEngine, engine))
        {
            return cachedSystem!;
        }

        var system = engine.GetSystem<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem();
            engine.AddSystem(system);
        }

        cachedEngine = engine;
        cachedSystem = system;
        return system;
    }

    public void DestroyAt(GameObject emitter, double realtime) => emitters.Add(new Emitter(emitter, realtime));

    protected override void OnEndOfFrame()
    {
        if (emitters.Count == 0)
        {
            return;
        }

        var now = PlaybackClock.Now + Epsilon;
        for (var i = emitters.Count - 1; i >= 0; i--)
        {
            var e = emitters[i];
            if (!e.Object.IsAlive)
            {
                emitters.RemoveAt(i);
            }
            else if (e.Due <= now)
            {
                Component.Destroy(e.Object);
                emitters.RemoveAt(i);
            }
        }
    }

    private readonly record struct Emitter(GameObject Object, double Due);
}

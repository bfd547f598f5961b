using System.Numerics;
using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Testing;

using Engine = Zestora.Engine.Engine;

/// <summary>
/// Runs the engine without a window: frames of a chosen length, real time that can run ahead of
/// game time, pointer and keys injected as a host would, and what was logged. Exceptions thrown
/// by behaviours fail the frame they happened in.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly List<Exception> errors = new();
    private readonly TempAppFolders? ownFolders;

    /// <summary>
    /// A fresh engine. Unless <paramref name="services"/> says otherwise: preferences in memory,
    /// app folders in a new temporary folder (removed on dispose) and a fake wall clock.
    /// </summary>
    public HeadlessHost(PlatformServices? services = null, int width = 540, int height = 960)
    {
        if (services is null)
        {
            ownFolders = new TempAppFolders();
            services = new PlatformServices { Folders = ownFolders, Clock = new FakeClock(), Audio = new RecordingAudioDevice() };
        }

        Services = services;
        Audio = services.Audio as RecordingAudioDevice;
        Log = new RecordingLog();
        Services.Log = Log;
        Engine = new Engine(Services)
        {
            ErrorHandler = (e, where) => errors.Add(new InvalidOperationException($"{where} threw: {e.Message}", e)),
            WarningHandler = w => Warnings.Add(w),
        };
        Engine.SetDisplaySize(width, height);
        GameRandom.Reset();
        ProcessState.Reset();
    }

    public Engine Engine { get; }

    public PlatformServices Services { get; }

    public RecordingLog Log { get; }

    /// <summary>What was played, when the services use the recording device (the default).</summary>
    public RecordingAudioDevice? Audio { get; }

    public List<string> Warnings { get; } = new();

    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>When set, each <see cref="Frame()"/> takes its length from here instead of <see cref="FrameTime"/> (a machine's uneven frames).</summary>
    public Func<float>? FrameLengths { get; set; }

    /// <summary>Called between the two halves of each frame, where a window host draws.</summary>
    public Action? OnDraw { get; set; }

    public int Frame() => Frame(FrameLengths?.Invoke() ?? FrameTime);

    public int Frame(float seconds)
    {
        Engine.Update(seconds);
        OnDraw?.Invoke();
        Engine.EndFrame();
        ThrowErrors();
        return Time.frameCount;
    }

    /// <summary>
    /// One of a window's frames, <paramref name="seconds"/> long: as many engine frames as a pacing
    /// frame tap asks for (none, while it waits), else one. How many ran.
    /// </summary>
    public int HostFrame(float seconds)
    {
        var frames = Engine.FrameTap is IFramePacer pacer ? pacer.FramesFor(seconds) : 1;
        for (var i = 0; i < frames; i++)
        {
            Frame(seconds);
        }

        return frames;
    }

    public void Frames(int count, float? seconds = null)
    {
        for (var i = 0; i < count; i++)
        {
            if (seconds is { } length)
            {
                Frame(length);
            }
            else
            {
                Frame();
            }
        }
    }

    /// <summary>
    /// Puts the next physics step a whole step ahead: where the steps fall between frames otherwise
    /// depends on every frame played so far, and so does what the physics makes of the same input.
    /// </summary>
    public void AlignPhysicsSteps() => Engine.TimeState.fixedAccumulator = 0;

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Frames(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false if it still doesn't after the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    public void AdvanceRealTime(double seconds) => Engine.AdvanceRealTime(seconds);

    public void Load(string screen)
    {
        Screens.Load(screen);
        Frame();
    }

    // ---- pointer and keys, in window pixels with the origin at the bottom-left ----

    public void PointerMove(Vector2 screen) => Engine.Input.MovePointer(screen);

    public void PointerDown(Vector2 screen, int button = 0)
    {
        Engine.Input.MovePointer(screen);
        Engine.Input.PressButton(button);
    }

    public void PointerUp(Vector2 screen, int button = 0)
    {
        Engine.Input.MovePointer(screen);
        Engine.Input.ReleaseButton(button);
    }

    /// <summary>Press and release over one frame each, as a quick tap.</summary>
    public void Tap(Vector2 screen, int button = 0)
    {
        PointerDown(screen, button);
        Frame();
        PointerUp(screen, button);
        Frame();
    }

    public void PressKey(KeyCode key)
    {
        Engine.Input.PressKey(key);
        Engine.Input.ReleaseKey(key);
    }

    public void PressEscape() => PressKey(KeyCode.Escape);

    public void Type(string text) => Engine.Input.TypeText(text);

    public void Dispose()
    {
        if (Engine.HasCurrent && ReferenceEquals(Engine.Current, Engine))
        {
            Engine.Shutdown();
        }

        ownFolders?.Dispose();
    }

    private void ThrowErrors()
    {
        if (errors.Count == 0)
        {
            return;
        }

        var all = errors.ToArray();
        errors.Clear();
        throw all.Length == 1 ? all[0] : new AggregateException(all);
    }
}

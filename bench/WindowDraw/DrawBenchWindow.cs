using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zestora.Desktop;
using Zestora.DrawCheck;
using Zestora.Engine;

namespace Zestora.WindowDraw;

/// <summary>
/// A 600×960 window whose device replays the captured scenes through <see cref="DrawListRenderer"/>,
/// each frame presented, with frames that show nothing new skipped as the game skips them, in two
/// ways: every frame drawn whole, and only what changed drawn over the frame before (where the back
/// buffer keeps it). Rounds interleave the scenes, both ways and an empty frame (the bars' colour
/// cleared and presented, as the empty MonoGame window draws), so each figure has its anchor of the
/// same moment. It runs once the window has shown a few frames, then closes it.
/// </summary>
internal sealed class DrawBenchWindow : Microsoft.Xna.Framework.Game
{
    public const int Width = 600;
    public const int Height = 960;

    private const int FramesBeforeStart = 10;

    private readonly int rounds;
    private readonly int frames;
    private readonly bool listOnly;
    private int shown;

    public DrawBenchWindow(int rounds, int frames, bool listOnly)
    {
        this.rounds = rounds;
        this.frames = frames;
        this.listOnly = listOnly;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        Window.Title = "WindowDraw";
    }

    public List<Sample> Samples { get; } = [];

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(DrawListRenderer.BarColor);
        if (++shown == FramesBeforeStart)
        {
            Measure();
            Exit();
        }

        base.Draw(gameTime);
    }

    private void Measure()
    {
        var assets = AssetFolder.Locate();
        var log = new ConsoleDiagnosticLog();
        using var fonts = new FontLibrary(assets, log);
        Console.WriteLine($"capturing {frames} frames of each scene in the headless host …");
        var scenes = SceneFrames.Capture(fonts, frames);
        if (listOnly)
        {
            scenes.ForEach(s => DrawReport.List(Console.Out, s));
            return;
        }

        var box = Letterbox.Fit(Width, Height);
        using var renderer = new DrawListRenderer(GraphicsDevice, new TextureCache(GraphicsDevice, assets, log), fonts);
        var name = SdlNative.GlRenderer();
        renderer.KeepsFrames = BackBufferProbe.KeepsFrames(GraphicsDevice, name);
        Console.WriteLine($"GL renderer: {name}; the back buffer keeps the frame last presented: {renderer.KeepsFrames}");

        // Every texture and glyph made once before anything is timed.
        foreach (var scene in scenes)
        {
            Replay(renderer, scene.Frames, box, whole: true);
        }

        for (var round = 1; round <= rounds; round++)
        {
            Samples.Add(Empty(frames) with { Round = round });
            foreach (var scene in scenes)
            {
                foreach (var whole in new[] { true, false })
                {
                    Samples.Add(Replay(renderer, scene.Frames, box, whole) with { Round = round, Scene = scene.Name });
                }
            }

            Console.WriteLine($"round {round} of {rounds} done");
        }
    }

    private Sample Empty(int count)
    {
        var cpu = ProcessCpu.Process();
        var main = ProcessCpu.CurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            GraphicsDevice.Clear(DrawListRenderer.BarColor);
            GraphicsDevice.Present();
        }

        return new Sample(0, "empty window", "clear", count, count, ProcessCpu.Process() - cpu, ProcessCpu.CurrentThread() - main, clock.Elapsed.TotalSeconds);
    }

    // Each replay starts from a whole frame, as a screen's first frame is.
    private Sample Replay(DrawListRenderer renderer, IReadOnlyList<DrawList> lists, Letterbox box, bool whole)
    {
        renderer.Draw(lists[0], box, whole: true);
        GraphicsDevice.Present();
        DrawList? last = null;
        var drawn = 0;
        var cpu = ProcessCpu.Process();
        var main = ProcessCpu.CurrentThread();
        var clock = Stopwatch.StartNew();
        foreach (var list in lists)
        {
            if (last is not null && FrameChange.ShowsNothingNew(list, last))
            {
                continue;
            }

            renderer.Draw(list, box, whole: whole);
            GraphicsDevice.Present();
            last = list;
            drawn++;
        }

        return new Sample(0, "", whole ? "every frame whole" : "only what changed", lists.Count, drawn, ProcessCpu.Process() - cpu, ProcessCpu.CurrentThread() - main, clock.Elapsed.TotalSeconds);
    }

    /// <summary>One replay: its frames at 60 a second, how many were drawn, and the CPU seconds it took.</summary>
    internal readonly record struct Sample(int Round, string Scene, string Way, int Frames, int Drawn, double ProcessSeconds, double MainSeconds, double WallSeconds)
    {
        /// <summary>Percent of a core, had the frames come at 60 a second.</summary>
        public double CorePercent => 100 * ProcessSeconds / (Frames * SceneFrames.FrameTime);

        public double MainMsPerDrawn => Drawn == 0 ? 0 : 1000 * MainSeconds / Drawn;

        public double ProcessMsPerDrawn => Drawn == 0 ? 0 : 1000 * ProcessSeconds / Drawn;
    }
}

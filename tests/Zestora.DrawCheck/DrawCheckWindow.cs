/*
 * Clears the window for nine Draw calls, runs the whole comparison inside the tenth and then
 * exits, so the results are to be read after Run returns. Check sends each made or captured scene
 * through Replay twice with one shared renderer and compares the digests by frame number. Only for
 * a scene's first differing frame does Explain replay it again, this time for the raw pixels,
 * which it measures and saves.
 */
using System.Security.Cryptography;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Zestora.Desktop;
using Zestora.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zestora.DrawCheck;

/// <summary>
/// A 600×960 window that draws each scene twice through <see cref="DrawListRenderer"/>, presenting
/// every frame as the game does: once with every frame whole, once with only what changed drawn
/// over the frame before. After each frame it reads the back buffer; the two ways must leave the
/// same pixels, frame for frame. The first frame that differs is saved both ways as PNGs.
/// </summary>
internal sealed class DrawCheckWindow : Microsoft.Xna.Framework.Game
{
    public const int Width = 600;
    public const int Height = 960;

    private const int FramesBeforeStart = 10;

    private readonly int frames;
    private readonly string outFolder;
    private int shown;

    public DrawCheckWindow(int frames, string outFolder)
    {
        this.frames = frames;
        this.outFolder = outFolder;
        _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        Window.Title = "DrawCheck";
    }

    /// <summary>What was found, one line a scene; null until the check has run.</summary>
    public List<string>? Findings { get; private set; }

    public bool AllEqual { get; private set; }

    public bool KeepsFrames { get; private set; }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        GraphicsDevice.Clear(DrawListRenderer.BarColor);
        if (++shown == FramesBeforeStart)
        {
            Check();
            Exit();
        }

        base.Draw(gameTime);
    }

    private void Check()
    {
        var assets = AssetFolder.Locate();
        var log = new ConsoleDiagnosticLog();
        using var fonts = new FontLibrary(assets, log);
        var scenes = MadeScenes.All().Concat(SceneFrames.Capture(fonts, frames)).ToList();
        var box = Letterbox.Fit(Width, Height);
        using var renderer = new DrawListRenderer(GraphicsDevice, new TextureCache(GraphicsDevice, assets, log), fonts);
        // Set before any replay, because the renderer's way of drawing and the "drawn in part"
        // count below both depend on it.
        KeepsFrames = renderer.KeepsFrames = BackBufferProbe.KeepsFrames(GraphicsDevice, SdlNative.GlRenderer());
        Findings = [];
        AllEqual = true;
        foreach (var scene in scenes)
        {
            var whole = Replay(renderer, scene.Frames, box, whole: true, upTo: null);
            var changes = Replay(renderer, scene.Frames, box, whole: false, upTo: null);
            // Both replays return one digest a frame, so an index here is the frame's number in
            // the scene.
            var differ = Enumerable.Range(0, whole.Count).Where(i => !whole[i].SequenceEqual(changes[i])).ToList();
            var partly = renderer.KeepsFrames ? $", {Drawn(renderer, scene.Frames, box)} drawn in part" : "";
            Findings.Add($"{scene.Name}: {scene.Frames.Count} frames{partly}, {differ.Count} differ");
            if (differ.Count > 0)
            {
                AllEqual = false;
                Findings.Add("  " + Explain(renderer, scene, box, differ[0]));
            }
        }
    }

    /// <summary>
    /// Replays the scene once more without reading pixels, and counts the frames the renderer
    /// reports as drawn by their changes. The whole draw first gives list 0 a frame before it, so
    /// the scene must have at least one list.
    /// </summary>
    private static int Drawn(DrawListRenderer renderer, IReadOnlyList<DrawList> lists, Letterbox box)
    {
        var parts = 0;
        renderer.Draw(lists[0], box, whole: true);
        foreach (var list in lists)
        {
            renderer.Draw(list, box);
            parts += renderer.LastDraw == FrameDraw.Changes ? 1 : 0;
        }

        return parts;
    }

    // The digest of the back buffer after each frame; with upTo, the pixels of that frame instead, as the only entry.
    private List<byte[]> Replay(DrawListRenderer renderer, IReadOnlyList<DrawList> lists, Letterbox box, bool whole, int? upTo)
    {
        var pixels = new XnaColor[Width * Height];
        var looks = new List<byte[]>();
        // Without this, the first frame of a replay would be drawn over whatever the previous
        // replay left. It isn't recorded: the loop draws list 0 again as frame 0.
        renderer.Draw(lists[0], box, whole: true);
        GraphicsDevice.Present();
        for (var i = 0; i < lists.Count && (upTo is null || i <= upTo); i++)
        {
            renderer.Draw(lists[i], box, whole: whole);
            if (upTo is null || i == upTo)
            {
                GraphicsDevice.GetBackBufferData(pixels);
                for (var p = 0; p < pixels.Length; p++)
                {
                    // Alpha is made the same everywhere, so only colour is compared and the saved
                    // pictures are opaque.
                    pixels[p].A = 255;
                }

                var bytes = MemoryMarshal.AsBytes(pixels.AsSpan());
                // A digest keeps 32 bytes a frame in place of 600 × 960 × 4 = 2,304,000.
                looks.Add(upTo is null ? SHA256.HashData(bytes) : bytes.ToArray());
            }

            // Comes after the read, since presenting may leave the back buffer's content
            // undefined.
            GraphicsDevice.Present();
        }

        return looks;
    }

    private string Explain(DrawListRenderer renderer, SceneFrames scene, Letterbox box, int frame)
    {
        // Both ways start again from frame 0, because a frame drawn as changes depends on the
        // frames before it.
        var whole = Replay(renderer, scene.Frames, box, whole: true, upTo: frame)[0];
        var changes = Replay(renderer, scene.Frames, box, whole: false, upTo: frame)[0];
        int count = 0, worst = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var i = 0; i < whole.Length; i++)
        {
            var d = Math.Abs(whole[i] - changes[i]);
            if (d > 0)
            {
                // Four bytes make a pixel: byte 2405 belongs to pixel 601, which is x 1, y 1.
                var p = i / 4;
                (left, top, right, bottom) = (Math.Min(left, p % Width), Math.Min(top, p / Width), Math.Max(right, p % Width), Math.Max(bottom, p / Width));
                // Only the red byte adds to the count. A pixel that differs just in green or blue
                // widens the bounds but isn't counted, hence "about" in the message.
                count += i % 4 == 0 ? 1 : 0;
                worst = Math.Max(worst, d);
            }
        }

        // Drops spaces and punctuation for the file name: "home, idle" becomes "homeidle".
        var name = string.Concat(scene.Name.Where(char.IsLetterOrDigit));
        Directory.CreateDirectory(outFolder);
        Save(whole, Path.Join(outFolder, $"{name}-{frame}-whole.png"));
        Save(changes, Path.Join(outFolder, $"{name}-{frame}-changes.png"));
        return $"first at frame {frame}: about {count} pixels within x {left}–{right}, y {top}–{bottom}, by up to {worst}; both saved in {outFolder}";
    }

    private void Save(byte[] rgba, string path)
    {
        using var texture = new Texture2D(GraphicsDevice, Width, Height);
        texture.SetData(rgba);
        using var file = File.Create(path);
        texture.SaveAsPng(file, Width, Height);
    }
}

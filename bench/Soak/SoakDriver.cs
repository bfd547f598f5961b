/*
 * Drives the game from a coroutine: Attach hooks Step into the window's BeforeEngineFrame, and
 * each call advances Script to its next yield, so one yield is one frame. Script polls the active
 * screen and its objects, then feeds pointer input through Tap and Drag. Nested enumerators are
 * drained with foreach, because Step only calls MoveNext and ignores what is yielded. Script fills
 * samples as it goes; Report reads them, so it belongs after the window's loop has ended.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zestora.Desktop;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;
using EngineCore = Zestora.Engine.Engine;

namespace Zestora.Soak;

/// <summary>
/// Plays runs in the window as a player's mouse would, one step per frame: home, play, level 1 on
/// the map, chains on the board until game over, collect, home again. After the first run and every
/// few runs it notes the process's memory, the managed heap and the textures on the GPU.
/// </summary>
internal sealed class SoakDriver(int runs, int every)
{
    private const int FramesPerLink = 3;
    private const int StuckFrames = 15 * 60;

    private readonly List<Sample> samples = [];
    private readonly Stopwatch clock = new();
    private ZestoraGame game = null!;
    private IEnumerator? script;

    /// <summary>
    /// Set only when Script has run to its end; a window closed earlier leaves it false, and the
    /// program then exits with 1.
    /// </summary>
    public bool Finished { get; private set; }

    /// <summary>How often home was loaded again because play led nowhere.</summary>
    public int Reloads { get; private set; }

    private static GameObject CameraObject => GameObject.FindWithTag(Camera.MainCameraTag)!;

    private static InputState Input => EngineCore.Current.Input;

    public void Attach(ZestoraGame window)
    {
        game = window;
        window.BeforeEngineFrame = Step;
    }

    public void Report(TextWriter output)
    {
        output.WriteLine("| after run | RSS MiB | peak MiB (VmHWM) | managed heap MiB (live, after a full GC) | GC committed MiB | malloc heap MiB | other anonymous MiB | code and files MiB | textures (MiB) | glyph atlases | minutes |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var s in samples)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {s.Run} | {s.RssMiB:F0} | {s.PeakMiB:F0} | {s.HeapMiB:F1} | {s.CommittedMiB:F0} | {s.Resident.MallocMiB:F0} | {s.Resident.AnonymousMiB - s.CommittedMiB:F0} | {s.Resident.FilesMiB:F0} | {s.Textures} ({s.TextureMiB:F0}) | {s.Atlases} | {s.Minutes:F1} |"));
        }

        // Growth compares the first and last samples: RSS of 200 MiB, then 210 MiB, gives 100 *
        // (1.05 - 1), printed as +5.0 %. A single sample has nothing to compare with.
        if (samples.Count > 1)
        {
            var first = samples[0];
            var last = samples[^1];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"\nhome reloaded after a stray tap: {Reloads}\ngrowth from run {first.Run} to run {last.Run}: RSS {100 * (last.RssMiB / first.RssMiB - 1):+0.0;-0.0} %, managed heap {100 * (last.HeapMiB / first.HeapMiB - 1):+0.0;-0.0} %, textures {last.Textures - first.Textures:+0;-0}"));
        }
    }

    private void Step()
    {
        script ??= Script();
        if (!script.MoveNext())
        {
            Finished = true;
            // Unhooked so that Step is not called again on the spent enumerator in a frame before
            // the window closes.
            game.BeforeEngineFrame = null;
            game.Exit();
        }
    }

    private IEnumerator Script()
    {
        clock.Start();
        for (var run = 1; run <= runs; run++)
        {
            // ---- home, settled: play ----
            while (Screens.activeName != ScreenNames.Welcome || CameraObject.GetComponent<WelcomeUI>() is not { } home || home.LoadOverlay.activeSelf)
            {
                yield return null;
            }

            foreach (var f in Wait(30)) yield return f;
            foreach (var f in Tap(UiPoint(CameraObject.GetComponent<WelcomeUI>()!.PlayBtn))) yield return f;

            // ---- the level map: level 1 ----
            var waited = 0;
            // The count runs on whatever screen is active, but home is reloaded only while it is
            // still the active one; a slow change to another screen is waited out.
            while (Screens.activeName != ScreenNames.SelectMap)
            {
                // A tap that opened something else (a dialog over home) would stop the soak: home again, counted.
                if (++waited > StuckFrames && Screens.activeName == ScreenNames.Welcome)
                {
                    Reloads++;
                    Screens.Load(ScreenNames.Welcome);
                    // Cancels the loop's run++, so the run is played again under its own number: 4
                    // becomes 3 here and 4 again at the top. The break leaves only the inner loop;
                    // the check after it skips the rest of the run.
                    run--;
                    break;
                }

                yield return null;
            }

            if (Screens.activeName != ScreenNames.SelectMap)
            {
                continue;
            }

            // The map builds its markers in its first frames and opens on the page of the newest
            // level, still sliding: tap level 1 once it stands still.
            foreach (var f in Wait(30)) yield return f;
            var marker = LevelMarker(1);
            var last = new Vector2(float.NaN);
            // The body stores the point and gives up a frame, then the loop clause compares the
            // new point with it. One moved frame sets the count back to 0, so the tap waits for 30
            // equal comparisons in a row.
            for (var still = 0; still < 30; still = WorldPoint(marker) == last ? still + 1 : 0)
            {
                last = WorldPoint(marker);
                yield return null;
            }

            foreach (var f in Tap(last)) yield return f;

            // ---- the board: chains until the countdown has run out ----
            while (Screens.activeName != ScreenNames.Play || CameraObject.GetComponent<GameOver>() is null)
            {
                yield return null;
            }

            var gameOver = CameraObject.GetComponent<GameOver>()!;
            while (!gameOver.GameOverUI.activeSelf && Component.FindObjectOfType<FinishDialogue>() is null)
            {
                // The drag aims at the fruits' places, so a chain is sought only with the board at
                // rest; if none is found, the next frame tries again. The end of the game is
                // checked between drags, not within one.
                if (GlobalValues.cdstart && BoardBot.BoardAtRest() && FindChain() is { } chain)
                {
                    foreach (var f in Drag(chain)) yield return f;
                }

                yield return null;
            }

            // ---- collect, from whichever panel the run ended on ----
            foreach (var f in Wait(120)) yield return f;
            var collect = Component.FindObjectOfType<FinishDialogue>()?.transform.Find("Panel/Collect")?.gameObject
                ?? gameOver.GameOverUI.transform.Find("Panel/Collect")!.gameObject;
            foreach (var f in Tap(UiPoint(collect))) yield return f;
            while (Screens.activeName != ScreenNames.Welcome)
            {
                yield return null;
            }

            if (run == 1 || run % every == 0)
            {
                samples.Add(Measure(run));
                Console.WriteLine($"run {run}: {samples[^1]}");
            }
        }
    }

    private Sample Measure(int run)
    {
        // The full collection comes before the other readings: it makes the heap figure count live
        // objects, and GetGCMemoryInfo then describes a heap that has just been collected.
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo();
        double rss = 0, peak = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = Kib(line) / 1024.0;
            }
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                peak = Kib(line) / 1024.0;
            }
        }

        return new Sample(run, rss, peak, heap / (1024.0 * 1024.0), info.TotalCommittedBytes / (1024.0 * 1024.0), game.TextureCount,
            game.TextureBytes / (1024.0 * 1024.0), game.FontAtlasCount, ResidentParts.OfThisProcess(), clock.Elapsed.TotalMinutes);
    }

    private static IEnumerable<object?> Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Press and release fall in different frames, with the button held over two; the closing yield
    /// gives the release a frame of its own before the script goes on.
    /// </summary>
    private static IEnumerable<object?> Tap(Vector2 at)
    {
        Input.MovePointer(at);
        Input.PressButton(0);
        yield return null;
        Input.MovePointer(at);
        yield return null;
        Input.ReleaseButton(0);
        yield return null;
    }

    /// <summary>
    /// Needs a non-empty chain. Three fruits take 8 frames: one for the press, two links of 3 moves
    /// each, one for the release.
    /// </summary>
    private static IEnumerable<object?> Drag(List<Fruit> chain)
    {
        var from = BoardBot.ScreenPoint(chain[0]);
        Input.MovePointer(from);
        Input.PressButton(0);
        yield return null;
        for (var i = 1; i < chain.Count; i++)
        {
            var to = BoardBot.ScreenPoint(chain[i]);
            for (var s = 1; s <= FramesPerLink; s++)
            {
                // The cast avoids integer division: s = 1, 2, 3 gives 1/3, 2/3 and 1, so the last
                // move lands on the next fruit.
                Input.MovePointer(Vector2.Lerp(from, to, s / (float)FramesPerLink));
                yield return null;
            }

            from = to;
        }

        Input.ReleaseButton(0);
        yield return null;
    }

    // Three neighbouring fruits of one kind (on the first game, along the tutorial's row of kind 0).
    private static List<Fruit>? FindChain()
    {
        foreach (var start in GlobalValues.FruitMap)
        {
            if (!Usable(start) || (touchSceen.checkTut && start.type != 0))
            {
                continue;
            }

            foreach (var second in Neighbours(start))
            {
                foreach (var third in Neighbours(second))
                {
                    // The neighbours of second include start, as the relation holds both ways;
                    // without this test a mere pair would pass as a chain of three.
                    if (third != start)
                    {
                        return [start, second, third];
                    }
                }
            }
        }

        return null;
    }

    /// <summary>
    /// One step in each direction, diagonals included: from (2, 3) a fruit at (3, 4) counts and one
    /// at (4, 3) does not.
    /// </summary>
    private static IEnumerable<Fruit> Neighbours(Fruit of) => GlobalValues.FruitMap.Where(f =>
        f != of && Usable(f) && f.type == of.type && f.FruitPower >= 0
        && Math.Abs(f.positionMap.X - of.positionMap.X) <= 1 && Math.Abs(f.positionMap.Y - of.positionMap.Y) <= 1);

    private static bool Usable(Fruit f) => f.IsAlive && !f.isDestroy && f.FruitPower >= 0;

    private static Vector2 UiPoint(GameObject element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)element.transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their mean is the centre. The factor turns canvas units
        // into screen units: on a display twice the reference height, y = 400 becomes 800.
        var middle = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(middle.X, middle.Y) * (Display.height / Canvas.ReferenceHeight);
    }

    private static Vector2 WorldPoint(GameObject target)
    {
        var p = Camera.main!.WorldToScreenPoint(target.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Single throws unless exactly one marker has the level, so the markers must exist before this
    /// is called; Script waits 30 frames first.
    /// </summary>
    private static GameObject LevelMarker(int level) =>
        Component.FindObjectOfType<Data>()!.parent
            .SelectMany(g => Enumerable.Range(0, g.transform.childCount).Select(i => g.transform.GetChild(i).gameObject))
            .Single(m => m.GetComponent<MapInf>()!.Level == level);

    /// <summary>
    /// Takes the number between the colon and the unit: "VmRSS: 204800 kB" gives 204800, which
    /// Measure divides by 1024 to get 200 MiB.
    /// </summary>
    private static long Kib(string line) => long.Parse(line[(line.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);

    private readonly record struct Sample(int Run, double RssMiB, double PeakMiB, double HeapMiB, double CommittedMiB, int Textures, double TextureMiB,
        int Atlases, ResidentParts Resident, double Minutes);
}

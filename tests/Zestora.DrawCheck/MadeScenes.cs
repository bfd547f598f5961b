/*
 * Builds scenes of sixty draw lists, each computed from the frame number or from a seeded
 * generator, so a run can be repeated with the same frames. All yields the scenes one by one;
 * Sequence calls a scene's function for frames 0 to 59, while RandomWalk edits one list of
 * commands from frame to frame. Board puts the background first and the commands over it in their
 * order. The clear-colour scene fills its list itself, to leave the background out.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Game;

namespace Zestora.DrawCheck;

/// <summary>
/// Made-up frames for what the real screens seldom do in a few seconds: commands that move, turn,
/// fade, flip, change their text or their cut of a texture, reach past the letterbox's edge, come
/// and go in the middle of the list, a clear colour with no picture over it, a cover that hides
/// what moves under it, and a random walk of all of these at once.
/// </summary>
internal static class MadeScenes
{
    private const int Frames = 60;

    public static IEnumerable<SceneFrames> All()
    {
        // At frame 20 the first fruit is at (200, 350), 54 wide and turned by 1 radian, partly
        // beneath the second, which comes later in the list and stays still.
        yield return Sequence("a fruit moves, turns and shrinks under another", i => Board(
        [
            Sprite(GameAssets.Fruit1, 100 + 5 * i, 300 + 2.5f * i, 64 - 0.5f * i, rotation: 0.05f * i),
            Sprite(GameAssets.Fruit2, 200, 400, 80),
        ]));

        // The pair is there in frames 0–9, 20–29 and 40–49, the text in the first three of every
        // seven. Fruit6 never changes, but its place in the list shifts by two, so matching
        // commands by index alone would take it for changed.
        yield return Sequence("commands come and go in the middle of the list", i => Board(
        [
            Sprite(GameAssets.Fruit3, 120, 200, 64),
            .. i % 20 < 10 ? new[] { Sprite(GameAssets.Fruit4, 140, 220, 64), Sprite(GameAssets.Fruit5, 300, 700, 96) } : [],
            Sprite(GameAssets.Fruit6, 150, 230, 64),
            .. i % 7 < 3 ? new[] { Text("here", 150, 240, 40, TextAlign.MiddleCenter) } : [],
        ]));

        // The number gains a digit every six frames, from one at frame 0 to ten at frame 59. Its
        // outline goes on and off every frame, so the area it covers changes even when the text
        // doesn't.
        yield return Sequence("text changes, grows to the left and over lines", i => Board(
        [
            Text(new string('8', 1 + i / 6), 500, 100, 48, TextAlign.MiddleRight, outline: i % 2 == 0 ? 3 : 0),
            Text(i % 10 < 5 ? "one\ntwo lines" : "one", 270, 500, 36, TextAlign.UpperCenter),
            Text("turning", 270, 800, 40, TextAlign.MiddleCenter, rotation: 0.1f * i),
        ]));

        // Alpha falls from 1 to 0 at frame 30 and is back at 29/30 by frame 59.
        yield return Sequence("a fade out and in, and a flip", i => Board(
        [
            Sprite(GameAssets.Fruit7, 270, 480, 200) with { Color = Color.white.WithAlpha(MathF.Abs(1f - i / 30f)) },
            Sprite(GameAssets.Fruit8, 100, 800, 120) with { FlipX = i % 10 < 5, FlipY = i % 14 < 7 },
        ]));

        yield return Sequence("no picture under the frame: the clear colour shows, and changes", i =>
        {
            // From frame 30 only the alpha given differs; red, green and blue stay the same.
            var list = new DrawList { ClearColor = i < 30 ? new Color(0.2f, 0.4f, 0.6f) : new Color(0.2f, 0.4f, 0.6f, 0.5f) };
            Add(list, Sprite(GameAssets.Fruit1, 50 + 8 * i, 300, 64));
            Add(list, Rectangle(400, 100 + 10 * i, 60, 30, new Color(1f, 0f, 0f, 0.5f)));
            return list;
        });

        // Fruit2 goes from (-40, -20) to (1140, 983), so it enters and leaves the 540×960 area.
        // The cut's right edge stays at 96 while its left runs from 0 to 31 and jumps back at
        // frame 32, with the drawn size unchanged.
        yield return Sequence("through the letterbox's edges, and a part of a texture", i => Board(
        [
            Sprite(GameAssets.Fruit2, -40 + 20 * i, -20 + 17 * i, 90),
            Sprite(GameAssets.Fruit3, 580 - 11 * i, 990 - 19 * i, 90),
            Sprite(GameAssets.Fruit4, 270, 480, 128) with { SourceX = i % 32, SourceY = 0, SourceWidth = 96 - i % 32, SourceHeight = 64 },
        ]));

        // The whole run covers 5.9 pixels, so the position changes every frame but passes a whole
        // pixel only about every tenth.
        yield return Sequence("creeping a tenth of a pixel a frame", i => Board(
        [
            Sprite(GameAssets.Fruit5, 100.3f + 0.1f * i, 100.7f + 0.1f * i, 64),
            Sprite(GameAssets.Fruit6, 400f, 900.25f - 0.1f * i, 63.5f),
        ]));

        // Hidden under an opaque picture over the whole letterbox, what moves is not drawn at all;
        // as the cover slides off, it shows again.
        yield return Sequence("things move under a cover that then slides away", i => Board(
        [
            Sprite(GameAssets.Fruit1, 100 + 6 * i, 300, 80),
            Text($"{i}", 270, 480, 60, TextAlign.MiddleCenter),
            Sprite(GameAssets.BackgroundLoading, 270 + (i < 30 ? 0 : 9 * (i - 30)), 480, 540, 960),
            Sprite(GameAssets.Fruit2, 270, 200 + 4 * i, 64),
        ]));

        // The seed is part of the scene's name, which keeps the two walks' findings and pictures
        // apart.
        yield return RandomWalk(seed: 7);
        yield return RandomWalk(seed: 8);
    }

    /// <summary>
    /// ToList makes the lists once, so every replay of the scene reads the same ones.
    /// </summary>
    private static SceneFrames Sequence(string name, Func<int, DrawList> frame) =>
        new(name, Enumerable.Range(0, Frames).Select(frame).ToList());

    // Twenty things, a few of them changed each frame, now and then one more or one fewer.
    private static SceneFrames RandomWalk(int seed)
    {
        var random = new Random(seed);
        string[] pictures = [GameAssets.Fruit1, GameAssets.Fruit2, GameAssets.Fruit3, GameAssets.IceCover];
        // One in six is text, one a rectangle, four are sprites, and a quarter of the sprites have
        // alpha 0. Positions reach 50 beyond the letterbox on each side. Adding or reordering a
        // call to random changes everything that follows for a given seed.
        DrawCommand Any() => random.Next(6) switch
        {
            0 => Text($"{random.Next(1000)}", random.Next(-50, 590), random.Next(-50, 1010), random.Next(12, 70), (TextAlign)random.Next(9), outline: random.Next(3)),
            1 => Rectangle(random.Next(-50, 590), random.Next(-50, 1010), random.Next(1, 200), random.Next(1, 200), new Color(1f, 1f, 0f, (float)random.NextDouble())),
            _ => Sprite(pictures[random.Next(pictures.Length)], random.Next(-50, 590) + (float)random.NextDouble(), random.Next(-50, 1010) + (float)random.NextDouble(),
                random.Next(4, 300), rotation: random.Next(3) == 0 ? (float)random.NextDouble() * 6f : 0f) with { Color = Color.white.WithAlpha(random.Next(4) == 0 ? 0f : 1f) },
        };

        var things = Enumerable.Range(0, 20).Select(_ => Any()).ToList();
        var frames = new List<DrawList>();
        for (var i = 0; i < Frames; i++)
        {
            // The count is drawn once, from 0 to 3; the same thing may be replaced twice.
            for (var k = random.Next(4); k > 0; k--)
            {
                things[random.Next(things.Count)] = Any();
            }

            if (random.Next(5) == 0)
            {
                // The index is below Count, so a new thing goes in front of an existing one, never
                // at the end.
                things.Insert(random.Next(things.Count), Any());
            }

            // Keeps at least one thing, so the random index used for replacing stays valid.
            if (random.Next(5) == 0 && things.Count > 1)
            {
                things.RemoveAt(random.Next(things.Count));
            }

            // The spread copies the list into an array, so later edits don't reach this frame.
            frames.Add(Board([.. things]));
        }

        return new SceneFrames($"a random walk of things ({seed})", frames);
    }

    private static DrawList Board(DrawCommand[] commands)
    {
        var list = new DrawList();
        // Centred at (270, 480) and 540×960 in size, it covers the letterbox exactly.
        Add(list, Sprite(GameAssets.Background0, 270, 480, 540, 960));
        foreach (var c in commands)
        {
            Add(list, c);
        }

        return list;
    }

    /// <summary>
    /// Add returns a reference to a slot in the list, and the assignment fills that slot with the
    /// whole command.
    /// </summary>
    private static void Add(DrawList list, DrawCommand c) => list.Add() = c;

    /// <summary>
    /// With the origin at one half, x and y are the centre; without a height the sprite is square.
    /// </summary>
    private static DrawCommand Sprite(string texture, float x, float y, float size, float? height = null, float rotation = 0f) => new()
    {
        Kind = DrawKind.Sprite,
        Texture = texture,
        Position = new Vector2(x, y),
        Size = new Vector2(size, height ?? size),
        Origin = new Vector2(0.5f),
        Rotation = rotation,
        Color = Color.white,
    };

    private static DrawCommand Rectangle(float x, float y, float w, float h, Color color) => new()
    {
        Kind = DrawKind.Rectangle,
        Position = new Vector2(x, y),
        Size = new Vector2(w, h),
        Color = color,
    };

    /// <summary>
    /// The box follows the font size, not the text: size 40 gives 160×60 for any string. An outline
    /// of 0 also gets a clear outline colour.
    /// </summary>
    private static DrawCommand Text(string text, float x, float y, float fontSize, TextAlign align, int outline = 0, float rotation = 0f) => new()
    {
        Kind = DrawKind.Text,
        Text = text,
        Position = new Vector2(x, y),
        Size = new Vector2(4 * fontSize, 1.5f * fontSize),
        Origin = new Vector2(0.5f),
        Rotation = rotation,
        Color = new Color(0.1f, 0.1f, 0.3f),
        FontSize = fontSize,
        Align = align,
        OutlineColor = outline > 0 ? Color.white : Color.clear,
        OutlineWidth = outline,
    };
}

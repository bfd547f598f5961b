using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// Fills a frame's <see cref="DrawList"/> from the running screens: first the world (every
/// enabled sprite renderer, by sorting layer, then order, then creation, through
/// <see cref="Camera.main"/>), then each canvas by its sorting order, its elements depth-first
/// (an object's own graphics, then its children in order) with canvas-group opacity multiplied
/// in. The host calls <see cref="Render"/> between <c>Engine.Update</c> and <c>Engine.EndFrame</c>.
/// Nothing here allocates once the scene stands still.
/// </summary>
public sealed class SceneRenderer : EngineSystem
{
    // A cached delegate: sorting through an IComparer wraps its Compare in a new delegate on every call.
    private static readonly Comparison<SpriteEntry> DrawOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Serial.CompareTo(b.Serial);

    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Canvas> canvases = new();
    private readonly CanvasPainter painter;
    private SpriteEntry[] spriteOrder = new SpriteEntry[128];
    private Canvas?[] canvasOrder = new Canvas?[8];
    private int canvasCount;
    private ITextMeasurer measurer = ApproximateTextMeasurer.Instance;
    private int measurerVersion;

    private SceneRenderer() => painter = new CanvasPainter(this);

    /// <summary>How labels are measured for bold runs and carets; the window host sets its own.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set
        {
            measurer = value ?? ApproximateTextMeasurer.Instance;
            measurerVersion++;
        }
    }

    internal int MeasurerVersion => measurerVersion;

    internal SortingLayerTable Layers { get; } = new();

    internal EventSystem Events { get; private set; } = null!;

    internal AnimationSystem Animation { get; private set; } = null!;

    /// <summary>The renderer of <paramref name="engine"/>, installed with the UI event and animation systems on first use.</summary>
    public static SceneRenderer For(Engine engine) => engine.GetSystem<SceneRenderer>() ?? Install(engine);

    internal static SceneRenderer Install(Engine engine)
    {
        var renderer = new SceneRenderer();
        renderer.Events = new EventSystem(renderer);
        renderer.Animation = new AnimationSystem();

        // Canvases follow the window before the event system hit-tests them.
        engine.AddSystem(renderer);
        engine.AddSystem(renderer.Events);
        engine.AddSystem(renderer.Animation);
        return renderer;
    }

    internal void Add(SpriteRenderer r)
    {
        r.listIndex = sprites.Count;
        sprites.Add(r);
    }

    // The last one takes the place of the one that goes: the list's order is not the drawing order.
    internal void Remove(SpriteRenderer r)
    {
        var i = r.listIndex;
        if (i < 0 || i >= sprites.Count || sprites[i] != r)
        {
            i = sprites.IndexOf(r);
            if (i < 0)
            {
                return;
            }
        }

        var last = sprites[^1];
        sprites[i] = last;
        last.listIndex = i;
        sprites.RemoveAt(sprites.Count - 1);
        r.listIndex = -1;
    }

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Canvas c) => canvases.Add(c);

    internal void Remove(Canvas c) => canvases.Remove(c);

    internal Camera? MainCamera()
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.isActiveAndEnabled && c.gameObject.CompareTag(Camera.MainCameraTag))
            {
                return c;
            }
        }

        return null;
    }

    protected override void OnInput() => SyncCanvases();

    public void Render(DrawList list)
    {
        list.Clear();
        SyncCanvases();
        var camera = MainCamera();
        list.ClearColor = camera?.backgroundColor ?? Color.black;
        if (camera is not null)
        {
            DrawWorld(list, camera);
        }

        OrderCanvases();
        var map = ScreenMap.ForCanvas();
        for (var i = 0; i < canvasCount; i++)
        {
            var t = canvasOrder[i]!.transform;
            painter.Walk(list, t, Quads.ParentMatrix(t), 1f, in map);
            canvasOrder[i] = null;
        }
    }

    /// <summary>The topmost raycast target under a window point (pixels, origin lower-left): the last one drawn.</summary>
    internal GameObject? Raycast(Vector2 screen, out bool interactable)
    {
        SyncCanvases();
        OrderCanvases();
        var point = screen / Canvas.Scale;
        GameObject? hit = null;
        var hitInteractable = false;
        for (var i = 0; i < canvasCount; i++)
        {
            var t = canvasOrder[i]!.transform;
            CanvasPainter.RaycastWalk(t, Quads.ParentMatrix(t), point, true, ref hit, ref hitInteractable);
            canvasOrder[i] = null;
        }

        interactable = hitInteractable;
        return hit;
    }

    // ---- world ----

    private void DrawWorld(DrawList list, Camera camera)
    {
        var n = 0;
        for (var i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.sprite is null || !r.isActiveAndEnabled)
            {
                continue;
            }

            if (n == spriteOrder.Length)
            {
                Array.Resize(ref spriteOrder, n * 2);
            }

            spriteOrder[n++] = new SpriteEntry(r.LayerIndex(Layers), r.sortingOrder, r.serial, r);
        }

        var order = spriteOrder.AsSpan(0, n);
        order.Sort(DrawOrder);
        var map = ScreenMap.ForCamera(camera);
        for (var i = 0; i < n; i++)
        {
            DrawSprite(list, order[i].Renderer, in map);
            order[i] = default;
        }
    }

    private static void DrawSprite(DrawList list, SpriteRenderer r, in ScreenMap map)
    {
        var s = r.sprite!;
        var size = s.size * r.drawScale;
        var anchor = s.pivot;
        var rect = new Rect(-anchor.X * size.X, -anchor.Y * size.Y, size.X, size.Y);
        if (r.flipX)
        {
            rect = rect with { x = -rect.xMax };
            anchor.X = 1f - anchor.X;
        }

        if (r.flipY)
        {
            rect = rect with { y = -rect.yMax };
            anchor.Y = 1f - anchor.Y;
        }

        var m = Quads.WorldMatrix(r.transform);
        var (sx, sy, sw, sh) = (s.sourceX, s.sourceY, s.width, s.height);
        if (r.clipRect is { } clip && m.M12 == 0f && m.M21 == 0f && m.M11 > 0f && m.M22 > 0f
            && !Clip(clip, in m, ref rect, ref anchor, r.flipX, r.flipY, ref sx, ref sy, ref sw, ref sh))
        {
            return;
        }

        ref var c = ref Quads.Emit(list, DrawKind.Sprite, in m, rect, anchor, in map, r.flipX, r.flipY);
        Quads.SetSource(ref c, s, sx, sy, sw, sh);
        c.Color = r.color;
    }

    // Cuts an upright quad (local rect under an axis-aligned, unmirrored matrix) to a world
    // rectangle, on whole texels so the picture keeps its scale; false when nothing is left.
    // The anchor stays on the same local point, so the quad is placed as before.
    private static bool Clip(Rect clip, in Matrix3x2 m, ref Rect rect, ref Vector2 anchor, bool flipX, bool flipY,
        ref int sx, ref int sy, ref int sw, ref int sh)
    {
        var left = (clip.xMin - m.M31) / m.M11;
        var right = (clip.xMax - m.M31) / m.M11;
        var bottom = (clip.yMin - m.M32) / m.M22;
        var top = (clip.yMax - m.M32) / m.M22;
        if (left <= rect.xMin && right >= rect.xMax && bottom <= rect.yMin && top >= rect.yMax)
        {
            return true;
        }

        // The kept share of the quad along x (from its left) and y (from its bottom).
        var x0 = Math.Clamp((left - rect.x) / rect.width, 0f, 1f);
        var x1 = Math.Clamp((right - rect.x) / rect.width, 0f, 1f);
        var y0 = Math.Clamp((bottom - rect.y) / rect.height, 0f, 1f);
        var y1 = Math.Clamp((top - rect.y) / rect.height, 0f, 1f);

        // In texels: a mirrored sprite shows its texture's right part on the quad's left, and
        // texture rows run down from the top, so an unflipped quad's top is the texture's top.
        var (u0, u1) = flipX ? (1f - x1, 1f - x0) : (x0, x1);
        var (v0, v1) = flipY ? (y0, y1) : (1f - y1, 1f - y0);
        var px0 = (int)MathF.Round(u0 * sw);
        var px1 = (int)MathF.Round(u1 * sw);
        var py0 = (int)MathF.Round(v0 * sh);
        var py1 = (int)MathF.Round(v1 * sh);
        if (px1 <= px0 || py1 <= py0)
        {
            return false;
        }

        (x0, x1) = flipX ? (1f - px1 / (float)sw, 1f - px0 / (float)sw) : (px0 / (float)sw, px1 / (float)sw);
        (y0, y1) = flipY ? (py0 / (float)sh, py1 / (float)sh) : (1f - py1 / (float)sh, 1f - py0 / (float)sh);
        var pivot = new Vector2(rect.x + anchor.X * rect.width, rect.y + anchor.Y * rect.height);
        var cut = new Rect(rect.x + x0 * rect.width, rect.y + y0 * rect.height, (x1 - x0) * rect.width, (y1 - y0) * rect.height);
        anchor = new Vector2((pivot.X - cut.x) / cut.width, (pivot.Y - cut.y) / cut.height);
        rect = cut;
        sx += px0;
        sy += py0;
        sw = px1 - px0;
        sh = py1 - py0;
        return true;
    }

    // ---- canvases ----

    private void SyncCanvases()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].SyncToDisplay();
        }
    }

    // Root canvases (no enabled canvas above them) by sorting order, then creation.
    private void OrderCanvases()
    {
        canvasCount = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || HasCanvasAbove(c))
            {
                continue;
            }

            if (canvasCount == canvasOrder.Length)
            {
                Array.Resize(ref canvasOrder, canvasCount * 2);
            }

            var j = canvasCount++;
            while (j > 0 && Before(c, canvasOrder[j - 1]!))
            {
                canvasOrder[j] = canvasOrder[j - 1];
                j--;
            }

            canvasOrder[j] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.serial < b.serial;

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var p = c.transform.parent; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct SpriteEntry(int Layer, int Order, long Serial, SpriteRenderer Renderer);
}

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
    private const float DegreesToRadians = MathF.PI / 180f;
    private static readonly Vector2 TopLeft = new(0f, 1f);

    // A cached delegate: sorting through an IComparer wraps its Compare in a new delegate on every call.
    private static readonly Comparison<SpriteEntry> DrawOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Serial.CompareTo(b.Serial);

    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Canvas> canvases = new();
    private SpriteEntry[] spriteOrder = new SpriteEntry[128];
    private Canvas?[] canvasOrder = new Canvas?[8];
    private int canvasCount;
    private ITextMeasurer measurer = ApproximateTextMeasurer.Instance;
    private int measurerVersion;

    private SceneRenderer()
    {
    }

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

    internal void Add(SpriteRenderer r) => sprites.Add(r);

    internal void Remove(SpriteRenderer r) => sprites.Remove(r);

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

    protected internal override void OnInput() => SyncCanvases();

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
            Walk(list, t, ParentMatrix(t), 1f, in map);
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
            RaycastWalk(t, ParentMatrix(t), point, true, ref hit, ref hitInteractable);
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
        var size = s.size;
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

        var m = WorldMatrix(r.transform);
        ref var c = ref EmitQuad(list, DrawKind.Sprite, in m, rect, anchor, in map, r.flipX, r.flipY);
        SetSource(ref c, s, s.sourceX, s.sourceY, s.width, s.height);
        c.Color = r.color;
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

    private void Walk(DrawList list, Transform t, in Matrix3x2 parentMatrix, float alpha, in ScreenMap map)
    {
        var go = t.gameObject;
        if (!go.activeSelf)
        {
            return;
        }

        var m = LocalMatrix(t) * parentMatrix;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { isActiveAndEnabled: true } group)
            {
                alpha *= group.alpha;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        InputField? field = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { isActiveAndEnabled: true } image:
                    DrawImage(list, image, in m, alpha, in map);
                    break;
                case Label { isActiveAndEnabled: true } label:
                    DrawLabel(list, label, in m, alpha, in map);
                    break;
                case InputField { isFocused: true } focused:
                    field = focused;
                    break;
            }
        }

        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(list, children[i], in m, alpha, in map);
        }

        if (field?.textComponent is { } text)
        {
            DrawCaret(list, field, text, alpha, in map);
        }
    }

    private static void RaycastWalk(Transform t, in Matrix3x2 parentMatrix, Vector2 point, bool interactable, ref GameObject? hit, ref bool hitInteractable)
    {
        var go = t.gameObject;
        if (!go.activeSelf)
        {
            return;
        }

        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { isActiveAndEnabled: true } group)
            {
                if (!group.blocksRaycasts)
                {
                    return;
                }

                interactable &= group.interactable;
            }
        }

        var m = LocalMatrix(t) * parentMatrix;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { isActiveAndEnabled: true, raycastTarget: true } && Contains(t, in m, point))
            {
                hit = go;
                hitInteractable = interactable;
                break;
            }
        }

        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            RaycastWalk(children[i], in m, point, interactable, ref hit, ref hitInteractable);
        }
    }

    private static bool Contains(Transform t, in Matrix3x2 m, Vector2 point) =>
        t is RectTransform rt && Matrix3x2.Invert(m, out var inverse) && rt.rect.Contains(Vector2.Transform(point, inverse));

    private static void DrawImage(DrawList list, Image image, in Matrix3x2 m, float alpha, in ScreenMap map)
    {
        if (image.transform is not RectTransform rt)
        {
            return;
        }

        var color = Tint(image.color * image.fadeColor, alpha);
        if (color.a <= 0f)
        {
            return;
        }

        var rect = rt.rect;
        var pivot = rt.pivot;
        if (image.sprite is not { } s)
        {
            EmitQuad(list, DrawKind.Rectangle, in m, rect, pivot, in map, false, false).Color = color;
            return;
        }

        switch (image.type)
        {
            case ImageType.Sliced when s.border != Vector4.Zero:
                DrawSliced(list, s, rect, in m, color, in map);
                break;
            case ImageType.Filled:
                DrawFilled(list, image, s, rect, in m, color, in map);
                break;
            default:
                if (image.preserveAspect)
                {
                    rect = FitAspect(rect, pivot, (float)s.width / s.height);
                }

                ref var c = ref EmitQuad(list, DrawKind.Sprite, in m, rect, pivot, in map, false, false);
                SetSource(ref c, s, s.sourceX, s.sourceY, s.width, s.height);
                c.Color = color;
                break;
        }
    }

    private static Rect FitAspect(Rect r, Vector2 pivot, float aspect)
    {
        if (r.height <= 0f || r.width <= 0f)
        {
            return r;
        }

        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
        }

        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
    }

    private static void DrawFilled(DrawList list, Image image, Sprite s, Rect r, in Matrix3x2 m, Color color, in ScreenMap map)
    {
        var f = image.fillAmount;
        if (f <= 0f)
        {
            return;
        }

        int sx = s.sourceX, sy = s.sourceY, sw = s.width, sh = s.height;
        var fromEnd = image.fillOrigin == 1;
        if (image.fillMethod == FillMethod.Horizontal)
        {
            var w = r.width * f;
            var pixels = Math.Max(1, (int)MathF.Round(sw * f));
            r = new Rect(fromEnd ? r.xMax - w : r.x, r.y, w, r.height);
            sx = fromEnd ? sx + sw - pixels : sx;
            sw = pixels;
        }
        else
        {
            // Texture rows run top-down, the rectangle bottom-up: filling from the bottom keeps the last rows.
            var h = r.height * f;
            var pixels = Math.Max(1, (int)MathF.Round(sh * f));
            r = new Rect(r.x, fromEnd ? r.yMax - h : r.y, r.width, h);
            sy = fromEnd ? sy : sy + sh - pixels;
            sh = pixels;
        }

        ref var c = ref EmitQuad(list, DrawKind.Sprite, in m, r, TopLeft, in map, false, false);
        SetSource(ref c, s, sx, sy, sw, sh);
        c.Color = color;
    }

    private static void DrawSliced(DrawList list, Sprite s, Rect r, in Matrix3x2 m, Color color, in ScreenMap map)
    {
        var b = s.border; // left, bottom, right, top in pixels
        var unit = Image.UnitsPerPixel(s);
        float left = b.X * unit, bottom = b.Y * unit, right = b.Z * unit, top = b.W * unit;
        var shrinkX = left + right > r.width && left + right > 0f ? r.width / (left + right) : 1f;
        var shrinkY = bottom + top > r.height && bottom + top > 0f ? r.height / (bottom + top) : 1f;
        left *= shrinkX;
        right *= shrinkX;
        bottom *= shrinkY;
        top *= shrinkY;

        Span<float> xs = stackalloc float[] { r.x, r.x + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[] { r.y, r.y + bottom, r.yMax - top, r.yMax };
        Span<int> pxs = stackalloc int[] { s.sourceX, s.sourceX + (int)b.X, s.sourceX + s.width - (int)b.Z, s.sourceX + s.width };

        // Source rows from the top of the texture for the rows of the rectangle from the bottom.
        Span<int> pys = stackalloc int[] { s.sourceY + s.height, s.sourceY + s.height - (int)b.Y, s.sourceY + (int)b.W, s.sourceY };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var piece = Rect.MinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                var sw = pxs[col + 1] - pxs[col];
                var sh = pys[row] - pys[row + 1];
                if (piece.width <= 0f || piece.height <= 0f || sw <= 0 || sh <= 0)
                {
                    continue;
                }

                ref var c = ref EmitQuad(list, DrawKind.Sprite, in m, piece, TopLeft, in map, false, false);
                SetSource(ref c, s, pxs[col], pys[row + 1], sw, sh);
                c.Color = color;
            }
        }
    }

    private void DrawLabel(DrawList list, Label label, in Matrix3x2 m, float alpha, in ScreenMap map)
    {
        if (label.transform is not RectTransform rt || label.RunCount == 0)
        {
            return;
        }

        var color = Tint(label.color * label.fadeColor, alpha);
        if (color.a <= 0f)
        {
            return;
        }

        var (scaleX, scaleY) = AxisScales(in m);
        var pixelSize = label.fontSize * scaleY * map.Scale;
        if (pixelSize <= 0f || scaleX <= 0f)
        {
            return;
        }

        var outline = Tint(label.outlineColor * label.fadeColor, alpha);
        var outlineWidth = label.outlineWidth * scaleY * map.Scale;
        var rect = rt.rect;
        if (label.UniformStyle)
        {
            // One style per line: the host lays the lines out itself with its own font metrics.
            ref var c = ref EmitQuad(list, DrawKind.Text, in m, rect, rt.pivot, in map, false, false);
            SetText(ref c, label.displayText, pixelSize, label.bold || label.Run(0).Bold, label.alignment, color, outline, outlineWidth);
            return;
        }

        label.EnsureMeasured(measurer, measurerVersion, pixelSize);
        var toUnitsX = 1f / (map.Scale * scaleX);
        var lineHeight = measurer.LineHeight(pixelSize, label.bold) / (map.Scale * scaleY);
        var top = TextTop(label, rect, lineHeight);
        var line = -1;
        var x = 0f;
        for (var i = 0; i < label.RunCount; i++)
        {
            ref var run = ref label.Run(i);
            if (run.Line != line)
            {
                line = run.Line;
                x = TextLeft(label.alignment, rect, label.LineWidth(line) * toUnitsX);
            }

            var width = run.Width * toUnitsX;
            var box = new Rect(x, top - (line + 1) * lineHeight, width, lineHeight);
            x += width;
            ref var c = ref EmitQuad(list, DrawKind.Text, in m, box, TopLeft, in map, false, false);
            SetText(ref c, run.Text, pixelSize, label.bold || run.Bold, TextAlign.UpperLeft, color, outline, outlineWidth);
        }
    }

    private void DrawCaret(DrawList list, InputField field, Label text, float alpha, in ScreenMap map)
    {
        var sinceFocus = Time.realtimeSinceStartup - field.focusTime;
        if (sinceFocus % InputField.CaretBlinkPeriod >= InputField.CaretBlinkPeriod * 0.5f
            || text.transform is not RectTransform rt || !text.isActiveAndEnabled)
        {
            return;
        }

        var m = WorldMatrix(text.transform);
        var (scaleX, scaleY) = AxisScales(in m);
        var pixelSize = text.fontSize * scaleY * map.Scale;
        if (pixelSize <= 0f || scaleX <= 0f)
        {
            return;
        }

        text.EnsureMeasured(measurer, measurerVersion, pixelSize);
        var rect = rt.rect;
        var lineHeight = measurer.LineHeight(pixelSize, text.bold) / (map.Scale * scaleY);
        var last = text.LineCount - 1;
        var lineWidth = text.LineWidth(last) / (map.Scale * scaleX);
        var x = TextLeft(text.alignment, rect, lineWidth) + lineWidth;
        var box = new Rect(x, TextTop(text, rect, lineHeight) - (last + 1) * lineHeight, field.caretWidth, lineHeight);
        EmitQuad(list, DrawKind.Rectangle, in m, box, TopLeft, in map, false, false).Color = Tint(text.color, alpha);
    }

    private static float TextTop(Label label, Rect rect, float lineHeight) =>
        rect.yMax - VerticalFactor(label.alignment) * (rect.height - label.LineCount * lineHeight);

    private static float TextLeft(TextAlign align, Rect rect, float lineWidth) =>
        rect.x + HorizontalFactor(align) * (rect.width - lineWidth);

    private static float HorizontalFactor(TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0f,
        TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 1f,
        _ => 0.5f,
    };

    private static float VerticalFactor(TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0f,
        TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => 1f,
        _ => 0.5f,
    };

    // ---- quads ----

    /// <summary>
    /// Adds a quad for <paramref name="rect"/> (local units, y up) under <paramref name="m"/>:
    /// Position is the point at <paramref name="anchor"/> within the rectangle, in window pixels.
    /// A mirroring transform is drawn as a vertical flip of the unmirrored frame.
    /// </summary>
    private static ref DrawCommand EmitQuad(DrawList list, DrawKind kind, in Matrix3x2 m, Rect rect, Vector2 anchor, in ScreenMap map, bool flipX, bool flipY)
    {
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        if (axisX.X * axisY.Y - axisX.Y * axisY.X < 0f)
        {
            axisY = -axisY;
            rect = rect with { y = -rect.yMax };
            anchor.Y = 1f - anchor.Y;
            flipY = !flipY;
        }

        var local = new Vector2(rect.x + anchor.X * rect.width, rect.y + anchor.Y * rect.height);
        var world = local.X * axisX + local.Y * axisY + new Vector2(m.M31, m.M32);
        ref var c = ref list.Add();
        c.Kind = kind;
        c.Position = map.ToScreen(world);
        c.Size = new Vector2(rect.width * axisX.Length(), rect.height * axisY.Length()) * map.Scale;
        c.Origin = new Vector2(anchor.X, 1f - anchor.Y);
        c.Rotation = -MathF.Atan2(axisX.Y, axisX.X);
        c.FlipX = flipX;
        c.FlipY = flipY;
        return ref c;
    }

    private static void SetSource(ref DrawCommand c, Sprite s, int x, int y, int width, int height)
    {
        c.Texture = s.texture;
        c.SourceX = x;
        c.SourceY = y;
        c.SourceWidth = width;
        c.SourceHeight = height;
    }

    private static void SetText(ref DrawCommand c, string text, float size, bool bold, TextAlign align, Color color, Color outline, float outlineWidth)
    {
        c.Text = text;
        c.FontSize = size;
        c.Bold = bold;
        c.Align = align;
        c.Color = color;
        c.OutlineColor = outline;
        c.OutlineWidth = outlineWidth;
    }

    private static Color Tint(Color c, float alpha) => c with { a = c.a * alpha };

    private static (float X, float Y) AxisScales(in Matrix3x2 m) =>
        (new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    /// <summary>The transform's own placement relative to its parent, as Transform.TransformPoint applies it.</summary>
    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.localPosition;
        var s = t.localScale;
        var (sin, cos) = t.localRotation == 0f ? (0f, 1f) : MathF.SinCos(t.localRotation * DegreesToRadians);
        return new Matrix3x2(s.X * cos, s.X * sin, -s.Y * sin, s.Y * cos, p.X, p.Y);
    }

    internal static Matrix3x2 WorldMatrix(Transform t)
    {
        var m = LocalMatrix(t);
        for (var p = t.parent; p is not null; p = p.parent)
        {
            m *= LocalMatrix(p);
        }

        return m;
    }

    private static Matrix3x2 ParentMatrix(Transform t) => t.parent is { } p ? WorldMatrix(p) : Matrix3x2.Identity;

    /// <summary>From y-up units to window pixels, y down: scale, offset and flip.</summary>
    private readonly struct ScreenMap(float offsetX, float offsetY, float scale)
    {
        public float Scale => scale;

        public static ScreenMap ForCamera(Camera camera)
        {
            var ppu = camera.PixelsPerUnit;
            var eye = camera.transform.position;
            return new ScreenMap(Display.width * 0.5f - ppu * eye.X, Display.height * 0.5f + ppu * eye.Y, ppu);
        }

        public static ScreenMap ForCanvas() => new(0f, Display.height, Canvas.Scale);

        public Vector2 ToScreen(Vector2 p) => new(offsetX + scale * p.X, offsetY - scale * p.Y);
    }

    private readonly record struct SpriteEntry(int Layer, int Order, long Serial, SpriteRenderer Renderer);
}

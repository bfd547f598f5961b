/*
 * Turns a canvas tree into draw commands and finds the object under a point. Walk and RaycastWalk
 * descend alike: an object's matrix is its local matrix times its parent's, and canvas groups
 * affect their own object and everything below it. Walk sends images to DrawImage, which emits
 * plain, filled or sliced quads, and labels to DrawLabel. Boxes stay in the element's own units
 * until Quads.Emit takes them with the matrix and screen map, while text is measured in window
 * pixels and converted back. The only instance state is the renderer, which supplies the text
 * measurer for labels and caret.
 */
using System.Numerics;

namespace Zestora.Engine;

/// <summary>Draws and hit-tests one canvas tree: images, labels (with bold runs) and the focused field's caret.</summary>
internal sealed class CanvasPainter(SceneRenderer renderer)
{
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>Draws the subtree under <paramref name="t"/>: an object's graphics, then its children, then a focused field's caret.</summary>
    public void Walk(DrawList list, Transform t, in Matrix3x2 parentMatrix, float alpha, in ScreenMap map)
    {
        var go = t.gameObject;
        if (!go.activeSelf)
        {
            return;
        }

        // System.Numerics transforms row vectors, so the local matrix goes on the left to apply
        // before the parent's.
        var m = Quads.LocalMatrix(t) * parentMatrix;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { isActiveAndEnabled: true } group)
            {
                // The parameter is this call's own copy, so the product reaches this object's
                // graphics and children but not its siblings. Two nested groups at 0.5 give 0.25.
                alpha *= group.alpha;
            }
        }

        // Group alphas lie in 0..1, so no group further down could raise the product again and the
        // whole subtree can be skipped.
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
                    // Only remembered here: the caret is drawn after the children, so that it lies
                    // over text held by a child object.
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

    /// <summary>Hit-tests the subtree in drawing order; the last target containing the point wins.</summary>
    public static void RaycastWalk(Transform t, in Matrix3x2 parentMatrix, Vector2 point, bool interactable, ref GameObject? hit, ref bool hitInteractable)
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
                    // Leaves the subtree before any test, so a hit found earlier, behind this
                    // group, stands. A nested group cannot turn blocking back on.
                    return;
                }

                // Once a group clears this it stays cleared for everything below. The object can
                // still become the hit; the flag is reported beside it.
                interactable &= group.interactable;
            }
        }

        var m = Quads.LocalMatrix(t) * parentMatrix;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { isActiveAndEnabled: true, raycastTarget: true } && Contains(t, in m, point))
            {
                // Overwrites any earlier hit, because what is visited later is drawn later: a
                // child beats its parent and a later sibling an earlier one. One match is enough,
                // since the test uses the object's rectangle and not the graphic's.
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

    /// <summary>A window point (pixels, origin lower-left) in the element's own units; false if its placement can't be undone.</summary>
    public static bool TryScreenToLocal(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        // A matrix that flattens an axis, such as one with a scale of 0, has no inverse; the
        // result then stays at zero.
        if (!Matrix3x2.Invert(Quads.WorldMatrix(rt), out var inverse))
        {
            return false;
        }

        // Goes from window pixels to canvas units, then into the element. In a 960-pixel-high
        // window the scale is 0.5, so pixel (270, 480) is canvas point (540, 960).
        local = Vector2.Transform(screen / Canvas.Scale, inverse);
        return true;
    }

    private static bool Contains(Transform t, in Matrix3x2 m, Vector2 point) =>
        t is RectTransform rt && Matrix3x2.Invert(m, out var inverse) && rt.rect.Contains(Vector2.Transform(point, inverse));

    private static void DrawImage(DrawList list, Image image, in Matrix3x2 m, float alpha, in ScreenMap map)
    {
        if (image.transform is not RectTransform rt)
        {
            return;
        }

        var color = Quads.Tint(image.color * image.fadeColor, alpha);
        if (color.a <= 0f)
        {
            return;
        }

        var rect = rt.rect;
        var pivot = rt.pivot;
        if (image.sprite is not { } s)
        {
            Quads.Emit(list, DrawKind.Rectangle, in m, rect, pivot, in map, false, false).Color = color;
            return;
        }

        switch (image.type)
        {
            // A Sliced image whose sprite has no border falls through to the default case and is
            // stretched as one quad, with preserveAspect honoured.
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

                ref var c = ref Quads.Emit(list, DrawKind.Sprite, in m, rect, pivot, in map, false, false);
                Quads.SetSource(ref c, s, s.sourceX, s.sourceY, s.width, s.height);
                c.Color = color;
                break;
        }
    }

    /// <summary>
    /// Shrinks the longer side to the sprite's width/height ratio and shares the spare space by the
    /// pivot, so the pivot point stays put. A 200 × 100 rectangle with aspect 1 and pivot 0.5
    /// becomes 100 wide and starts 50 further right.
    /// </summary>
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
        // Any origin other than 1 fills from the left or bottom.
        var fromEnd = image.fillOrigin == 1;
        if (image.fillMethod == FillMethod.Horizontal)
        {
            var w = r.width * f;
            // The source is cut by the same fraction as the rectangle, so the sprite is revealed
            // rather than squeezed. With 64 pixels and 0.25, 16 are kept, starting 48 further in
            // when filling from the right. At least one pixel stays, as 64 × 0.005 would round to
            // 0.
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

        ref var c = ref Quads.Emit(list, DrawKind.Sprite, in m, r, TopLeft, in map, false, false);
        Quads.SetSource(ref c, s, sx, sy, sw, sh);
        c.Color = color;
    }

    private static void DrawSliced(DrawList list, Sprite s, Rect r, in Matrix3x2 m, Color color, in ScreenMap map)
    {
        var b = s.border; // left, bottom, right, top in pixels
        var unit = Image.UnitsPerPixel(s);
        float left = b.X * unit, bottom = b.Y * unit, right = b.Z * unit, top = b.W * unit;
        // Borders too wide for the rectangle shrink in proportion: 40 + 40 in a width of 60 gives
        // a factor of 0.75, so 30 each and an empty middle column. Testing the sum above 0 keeps
        // the division valid.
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
        // Row 0 is the bottom. For a 64-pixel-high sprite at source row 0 with bottom border 8 and
        // top border 16, pys is 64, 56, 16, 0, so the bottom row reads 8 pixels from row 56.
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var piece = Rect.MinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                var sw = pxs[col + 1] - pxs[col];
                var sh = pys[row] - pys[row + 1];
                // Drops pieces without area, such as the column of a zero border or a middle
                // squeezed out by the shrinking above.
                if (piece.width <= 0f || piece.height <= 0f || sw <= 0 || sh <= 0)
                {
                    continue;
                }

                // Fill in the command before adding the next: DrawList.Add may move the commands
                // to a larger array, which would leave an older reference pointing at the old one.
                ref var c = ref Quads.Emit(list, DrawKind.Sprite, in m, piece, TopLeft, in map, false, false);
                Quads.SetSource(ref c, s, pxs[col], pys[row + 1], sw, sh);
                c.Color = color;
            }
        }
    }

    private void DrawLabel(DrawList list, Label label, in Matrix3x2 m, float alpha, in ScreenMap map)
    {
        if (label.transform is not RectTransform rt)
        {
            return;
        }

        if (label.wordWrap)
        {
            var (wrapScaleX, wrapScaleY) = Quads.AxisScales(in m);
            // Font size and wrap width are both passed in window pixels, the measurer's unit. This
            // precedes every read of runs and lines, since those depend on where the text breaks.
            label.EnsureWrapped(renderer.TextMeasurer, renderer.MeasurerVersion, label.fontSize * wrapScaleY * map.Scale, rt.rect.width * wrapScaleX * map.Scale);
        }

        if (label.RunCount == 0)
        {
            return;
        }

        var color = Quads.Tint(label.color * label.fadeColor, alpha);
        if (color.a <= 0f)
        {
            return;
        }

        var (scaleX, scaleY) = Quads.AxisScales(in m);
        var pixelSize = label.fontSize * scaleY * map.Scale;
        if (pixelSize <= 0f || scaleX <= 0f)
        {
            return;
        }

        var outline = Quads.Tint(label.outlineColor * label.fadeColor, alpha);
        var outlineWidth = label.outlineWidth * scaleY * map.Scale;
        var rect = rt.rect;
        if (label.UniformStyle)
        {
            // One style per line: the host lays the lines out itself with its own font metrics.
            ref var c = ref Quads.Emit(list, DrawKind.Text, in m, rect, rt.pivot, in map, false, false);
            Quads.SetText(ref c, label.displayText, pixelSize, label.bold || label.Run(0).Bold, label.alignment, color, outline, outlineWidth);
            return;
        }

        label.EnsureMeasured(renderer.TextMeasurer, renderer.MeasurerVersion, pixelSize);
        // Measured pixels back to label units. With a map scale of 0.5 and an element scale of 1
        // the factor is 2, so a run 100 pixels wide takes 200 units.
        var toUnitsX = 1f / (map.Scale * scaleX);
        var lineHeight = renderer.TextMeasurer.LineHeight(pixelSize, label.bold) / (map.Scale * scaleY);
        var top = TextTop(label, rect, lineHeight);
        var line = -1;
        var x = 0f;
        for (var i = 0; i < label.RunCount; i++)
        {
            ref var run = ref label.Run(i);
            // Runs follow each other along x until the line number changes; then x restarts from
            // that line's full width, so each line is aligned by itself.
            if (run.Line != line)
            {
                line = run.Line;
                x = TextLeft(label.alignment, rect, label.LineWidth(line) * toUnitsX);
            }

            var width = run.Width * toUnitsX;
            var box = new Rect(x, top - (line + 1) * lineHeight, width, lineHeight);
            x += width;
            ref var c = ref Quads.Emit(list, DrawKind.Text, in m, box, TopLeft, in map, false, false);
            Quads.SetText(ref c, run.Text, pixelSize, label.bold || run.Bold, TextAlign.UpperLeft, color, outline, outlineWidth);
        }
    }

    private void DrawCaret(DrawList list, InputField field, Label text, float alpha, in ScreenMap map)
    {
        var sinceFocus = Time.realtimeSinceStartup - field.focusTime;
        // Shows the caret in the first half of each blink period, counted from focusTime, so it is
        // visible right after focusing.
        if (sinceFocus % InputField.CaretBlinkPeriod >= InputField.CaretBlinkPeriod * 0.5f
            || text.transform is not RectTransform rt || !text.isActiveAndEnabled)
        {
            return;
        }

        // The label need not be the object Walk is visiting, so its matrix is worked out afresh
        // instead of passed in.
        var m = Quads.WorldMatrix(text.transform);
        var (scaleX, scaleY) = Quads.AxisScales(in m);
        var pixelSize = text.fontSize * scaleY * map.Scale;
        if (pixelSize <= 0f || scaleX <= 0f)
        {
            return;
        }

        text.EnsureMeasured(renderer.TextMeasurer, renderer.MeasurerVersion, pixelSize);
        var rect = rt.rect;
        var lineHeight = renderer.TextMeasurer.LineHeight(pixelSize, text.bold) / (map.Scale * scaleY);
        var last = text.LineCount - 1;
        var lineWidth = text.LineWidth(last) / (map.Scale * scaleX);
        // The caret stands after the end of the last line.
        var x = TextLeft(text.alignment, rect, lineWidth) + lineWidth;
        var box = new Rect(x, TextTop(text, rect, lineHeight) - (last + 1) * lineHeight, field.caretWidth, lineHeight);
        Quads.Emit(list, DrawKind.Rectangle, in m, box, TopLeft, in map, false, false).Color = Quads.Tint(text.color, alpha);
    }

    /// <summary>
    /// The alignment factor shares out the free height: 0 puts the block at the top, 1 at the
    /// bottom. Two lines of 20 in a height of 100 leave 60, so 0.5 starts them 30 below yMax. Text
    /// taller than the rectangle makes this negative and sticks out.
    /// </summary>
    private static float TextTop(Label label, Rect rect, float lineHeight) =>
        rect.yMax - label.alignment.Vertical() * (rect.height - label.LineCount * lineHeight);

    private static float TextLeft(TextAlign align, Rect rect, float lineWidth) =>
        rect.x + align.Horizontal() * (rect.width - lineWidth);
}

using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The settings as a dialog of every screen's set: a tall panel with a row each for the music and
/// effects volume (caption, slider, percentage), a note under them when the sound is off, rows for
/// full screen, shapes on the fruits and less motion (caption and switch), and "Done". A gold ring
/// marks the row the keyboard is on. Opened by the home screen's gear and the pause panel's.
/// </summary>
public static class SettingsDialog
{
    private static readonly Vector2 FrameSize = new(880f, 1100f);
    private static readonly Vector2 RowSize = new(770f, 104f);
    private static readonly Vector2 SliderSize = new(360f, 40f);
    private static readonly Vector2 KnobSize = new(64f, 64f);
    private static readonly Vector2 ToggleSize = new(150f, 75f);
    private static readonly Color RingColor = Color.FromHex("#F2A516");

    private const float CaptionX = -360f;
    private const float RingWidth = 5f;

    private static readonly float[] RowY = [320f, 195f, 20f, -105f, -230f, -400f];

    public static SettingsPanel Build(LayoutContext ctx)
    {
        var root = UiBackdrop.Build(UiLayers.Dialogs(ctx), "SettingsDialog");
        var dialog = root.AddComponent<Modal>();
        var frame = UiDialogFrame.BuildTall(ctx, root.transform, ModalDialog.FrameName, "Settings", FrameSize);
        var f = frame.transform;
        var panel = frame.AddComponent<SettingsPanel>();
        panel.Dialog = dialog;

        var ring = UiRect.Create("FocusRing", f, Vector2.Zero, RowSize);
        Edge(ring, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f));
        Edge(ring, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f));
        Edge(ring, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f));
        Edge(ring, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f));
        panel.FocusRing = ring;

        var rows = new RectTransform[RowY.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = UiRect.Create("Row" + i, f, new Vector2(0f, RowY[i]), RowSize);
        }

        panel.Rows = rows;
        (panel.MusicSlider, panel.MusicValue) = VolumeRow(ctx, f, "Music", RowY[0]);
        (panel.EffectsSlider, panel.EffectsValue) = VolumeRow(ctx, f, "Effects", RowY[1]);
        panel.SoundNote = UiLabel.Build(f, "SoundNote", "", new Vector2(0f, (RowY[1] + RowY[2]) * 0.5f), new Vector2(780f, 44f), 30f,
            Color.FromHex("#8A6A50"), bold: false);

        panel.FullScreenToggle = ToggleRow(ctx, f, "Full screen", RowY[2], panel.ToggleFullScreen);
        panel.ShapesToggle = ToggleRow(ctx, f, "Shapes on the fruits", RowY[3], panel.ToggleShapes);
        panel.MotionToggle = ToggleRow(ctx, f, "Less motion", RowY[4], panel.ToggleMotion);
        panel.ToggleOn = ctx.Art.Sprite(GameAssets.ToggleOn);
        panel.ToggleOff = ctx.Art.Sprite(GameAssets.ToggleOff);

        UiButton.Build(ctx, f, "Done", GameAssets.ButtonGreen, new Vector2(0f, RowY[5]), new Vector2(320f, 104f), "Done", actions: panel.Close);
        UiButton.Build(ctx, f, "Close", GameAssets.ButtonClose, new Vector2(FrameSize.X * 0.5f - 75f, UiDialogFrame.TallHeaderMiddle(FrameSize)),
            new Vector2(96f, 96f), actions: panel.Close);

        root.SetActive(false);
        ctx.Modal.ModalSet[DialogIds.Settings] = root;
        return panel;
    }

    private static (Slider Slider, Label Value) VolumeRow(LayoutContext ctx, Transform frame, string caption, float y)
    {
        Caption(frame, caption, y, 240f);

        // The slider takes a press anywhere over its groove and its knob, which stands out past the
        // groove's ends; the value runs along the groove.
        var area = UiImage.Solid(frame, caption + "Slider", Color.clear, new Vector2(10f, y), SliderSize + new Vector2(KnobSize.X, KnobSize.Y + 8f - SliderSize.Y));
        area.raycastTarget = true;
        var track = UiImage.Build(ctx, area.transform, "Track", GameAssets.SliderTrack, Vector2.Zero, SliderSize);
        var fill = UiImage.Build(ctx, track.transform, "Fill", GameAssets.SliderFill, Vector2.Zero, Vector2.Zero).rectTransform;
        fill.anchorMin = new Vector2(0f, 0f);
        fill.anchorMax = new Vector2(1f, 1f);
        fill.offsetMin = new Vector2(0f, 6f);
        fill.offsetMax = new Vector2(0f, -6f);
        var handle = UiImage.Build(ctx, track.transform, "Knob", GameAssets.SliderKnob, Vector2.Zero, KnobSize).rectTransform;

        var slider = area.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.valueRect = track.rectTransform;
        var value = UiLabel.Build(frame, caption + "Value", "100 %", new Vector2(295f, y), new Vector2(130f, 60f), 38f,
            alignment: TextAlign.MiddleRight);
        return (slider, value);
    }

    private static Image ToggleRow(LayoutContext ctx, Transform frame, string caption, float y, Action toggle)
    {
        Caption(frame, caption, y, 560f);
        var button = UiButton.Build(ctx, frame, caption + "Toggle", GameAssets.ToggleOff, new Vector2(285f, y), ToggleSize, actions: toggle);
        button.scaleRatio = 0.95f;
        return button.GetComponent<Image>()!;
    }

    private static void Caption(Transform frame, string text, float y, float width) =>
        UiLabel.Build(frame, text + "Caption", text, new Vector2(CaptionX + width * 0.5f, y), new Vector2(width, 60f), 40f,
            alignment: TextAlign.MiddleLeft);

    // One side of the focus ring, along the ring's edge between two anchor points.
    private static void Edge(RectTransform ring, string name, Vector2 from, Vector2 to)
    {
        var edge = UiImage.Solid(ring, name, RingColor, Vector2.Zero, Vector2.Zero).rectTransform;
        edge.anchorMin = from;
        edge.anchorMax = to;
        edge.offsetMin = new Vector2(-RingWidth * 0.5f, -RingWidth * 0.5f);
        edge.offsetMax = new Vector2(RingWidth * 0.5f, RingWidth * 0.5f);
    }
}

/*
 * Checks how labels become text commands and how an input field takes typing, keys, focus and a
 * caret. Label tests compare commands with widths from ApproximateTextMeasurer, so the numbers
 * depend on no real font. Field tests build a field with Field, tap OnField to focus it, then feed
 * text or keys through Stage, with a frame to apply them. The caret is drawn after the text, so
 * those tests look for it as the frame's last command.
 */
using System.Numerics;

namespace Zestora.Engine.Tests.Rendering;

public class TextTests
{
    // On 540 × 960 the field (600 × 100 units at the centre) covers pixels 120..420 × 455..505.
    private static readonly Vector2 OnField = new(270f, 480f);
    private static readonly Vector2 Elsewhere = new(270f, 100f);

    [Fact]
    public void Bold_runs_are_separate_text_commands_laid_end_to_end_around_the_centre()
    {
        // At 1080 × 1920 one canvas unit is one pixel, so measured widths compare directly with
        // command sizes.
        using var stage = new Stage(1080, 1920);
        var label = Label("TextHelperRate", "Rate: <b>1000</b> coins", new Vector2(800f, 100f));
        label.alignment = TextAlign.MiddleCenter;

        var runs = stage.Frame().Commands;

        Assert.Equal(3, runs.Length);
        Assert.Equal(new[] { "Rate: ", "1000", " coins" }, new[] { runs[0].Text, runs[1].Text, runs[2].Text });
        Assert.Equal(new[] { false, true, false }, new[] { runs[0].Bold, runs[1].Bold, runs[2].Bold });
        var m = ApproximateTextMeasurer.Instance;
        Assert.Equal(m.MeasureWidth("1000", 40f, bold: true), runs[1].Size.X, 3);
        // Each run starts where the one before ends. The spaces beside the bold word belong to the
        // plain runs and count towards their widths.
        Assert.Equal(runs[0].Position.X + runs[0].Size.X, runs[1].Position.X, 3);
        Assert.Equal(runs[1].Position.X + runs[1].Size.X, runs[2].Position.X, 3);
        var total = runs[0].Size.X + runs[1].Size.X + runs[2].Size.X;
        // Centring uses the width of the three runs together: the first starts half the total to
        // the left of 540.
        Assert.Equal(540f - total / 2f, runs[0].Position.X, 3);
        Assert.Equal(960f - m.LineHeight(40f, false) / 2f, runs[0].Position.Y, 3);
        Assert.Equal("Rate: 1000 coins", label.displayText);
    }

    /// <summary>
    /// With one style per line there is nothing to lay end to end, so the command carries the whole
    /// rectangle and the alignment, and line breaks stay inside its text. Tags are gone from the
    /// text and survive only as the Bold flag.
    /// </summary>
    [Theory]
    [InlineData("Get Ready!", "Get Ready!", false)]
    [InlineData("<b>--</b>", "--", true)]
    [InlineData("one\ntwo", "one\ntwo", false)]
    public void Text_of_one_style_per_line_is_one_command_over_the_whole_rectangle(string text, string drawn, bool bold)
    {
        using var stage = new Stage(540, 960);
        var label = Label("Go_Loading", text, new Vector2(600f, 200f));
        label.fontSize = 80f;
        label.alignment = TextAlign.LowerRight;

        var c = Assert.Single(stage.Frame().Commands.ToArray());

        Assert.Equal(drawn, c.Text);
        Assert.Equal(bold, c.Bold);
        Assert.Equal(40f, c.FontSize); // canvas units at half scale
        Assert.Equal(TextAlign.LowerRight, c.Align);
        // 600 × 200 units at half scale, placed by the pivot in the window's centre.
        Assert.Equal(new Vector2(300f, 100f), c.Size);
        Assert.Equal(new Vector2(270f, 480f), c.Position);
    }

    /// <summary>
    /// The break takes the place of the space, so the text keeps its length. Without wrapping the
    /// label stays on one line even though that line is wider than its 440 units.
    /// </summary>
    [Theory]
    [InlineData(false, "The amount is below the minimum of 100000 coins")]
    [InlineData(true, "The amount is below the\nminimum of 100000 coins")]
    public void A_wrapping_label_breaks_its_lines_at_the_last_space_that_fits_its_width(bool wrap, string drawn)
    {
        using var stage = new Stage(1080, 1920);
        var label = Label("ErrorText", "The amount is below the minimum of 100000 coins", new Vector2(440f, 200f));
        label.fontSize = 36f;
        label.wordWrap = wrap;

        var command = Assert.Single(stage.Frame().Commands.ToArray());

        Assert.Equal(drawn, command.Text);
        Assert.Equal(drawn.Count(c => c == '\n') + 1, label.LineCount);
        if (wrap)
        {
            var m = ApproximateTextMeasurer.Instance;
            Assert.All(drawn.Split('\n'), line => Assert.True(m.MeasureWidth(line, 36f, false) <= 440f, $"\"{line}\" is too wide"));
        }

        // A new text is wrapped afresh.
        label.text = "Too short";
        Assert.Equal("Too short", stage.Frame().Commands[0].Text);
    }

    [Fact]
    public void A_focused_field_takes_typed_text_up_to_its_limit_and_Backspace_and_Return()
    {
        using var stage = new Stage();
        var changes = new List<string>();
        var ended = new List<string>();
        var field = Field(InputContentType.Standard, limit: 5);
        field.onValueChanged = changes.Add;
        field.onEndEdit = ended.Add;

        // Typed while nothing has focus, so it leaves no trace in the text or in the list of
        // changes.
        stage.Type("ignored before focus");
        stage.Tap(OnField);
        Assert.True(field.isFocused);
        stage.Type("abc");
        // Only "de" fits within the limit of 5; the rest is dropped and the field stays focused.
        stage.Type("defg");
        Assert.Equal("abcde", field.text);
        Assert.Equal("abcde", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);

        stage.Key(KeyCode.Backspace);
        // A backspace can also come as a character within the text: abcd becomes abcdx, abcd, abc
        // and then abcy.
        stage.Type("x\b\by");
        Assert.Equal("abcy", field.text);
        stage.Key(KeyCode.Return);

        Assert.False(field.isFocused);
        // Typed characters in a row report one change together, as "abc" does, while each deletion
        // reports its own. Return ends the edit and adds no change.
        Assert.Equal(new[] { "abc", "abcde", "abcd", "abcdx", "abcd", "abc", "abcy" }, changes);
        Assert.Equal(new[] { "abcy" }, ended);
    }

    // Between two frames, in the order they came: "B" a Backspace key press, anything else typed text.
    [Theory]
    [InlineData("B|B|B", "ab")]
    [InlineData("xy|B|B|B", "abcd")]
    [InlineData("B|B|z", "abcz")]
    [InlineData("x|B|y|B|B|w", "abcdw")]
    public void Every_key_press_between_two_frames_is_applied_in_its_place_among_the_typed_text(string burst, string kept)
    {
        using var stage = new Stage();
        // A limit of 0 means no limit; the bursts go past five characters.
        var field = Field(InputContentType.Standard, limit: 0);
        stage.Tap(OnField);
        stage.Type("abcde");

        foreach (var part in burst.Split('|'))
        {
            if (part == "B")
            {
                stage.Engine.Input.PressKey(KeyCode.Backspace);
                stage.Engine.Input.ReleaseKey(KeyCode.Backspace);
            }
            else
            {
                stage.Engine.Input.TypeText(part);
            }
        }

        stage.Frame();
        Assert.Equal(kept, field.text);
    }

    /// <summary>
    /// An integer keeps a minus only at the start, so the second one in "-12a3-4" goes along with
    /// the letter. Alphanumeric drops the underscore and the space, while Standard keeps both the
    /// space and the full stop.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(InputContentType.Alphanumeric, "user_name 7", "username7")]
    [InlineData(InputContentType.Standard, "Ann B.", "Ann B.")]
    public void A_field_keeps_only_what_its_content_type_allows(InputContentType type, string typed, string kept)
    {
        using var stage = new Stage();
        var field = Field(type, limit: 0);
        stage.Tap(OnField);

        stage.Type(typed);

        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_the_placeholder_returns_when_the_text_is_emptied()
    {
        using var stage = new Stage();
        var ended = new List<string>();
        var field = Field(InputContentType.Standard, limit: 0);
        field.onEndEdit = ended.Add;
        stage.Tap(OnField);
        stage.Type("Ann");

        // The press lands on no element at all, and that is enough to take the focus away and
        // report the end once.
        stage.Tap(Elsewhere);
        stage.Type("more");

        Assert.False(field.isFocused);
        Assert.Equal("Ann", field.text);
        Assert.Equal(new[] { "Ann" }, ended);
        // Set from code on a field without focus; the placeholder comes back at once, with no
        // frame in between.
        field.text = "";
        Assert.True(field.placeholder!.enabled);
    }

    [Fact]
    public void The_caret_of_a_field_never_typed_in_stands_on_the_line_a_typed_text_takes()
    {
        using var stage = new Stage();
        Field(InputContentType.Standard, limit: 0);
        stage.Tap(OnField);
        // With no text to measure, the caret's line has to come from the font and the label. It
        // must match the line used once letters exist, or the caret would jump at the first key.
        var empty = stage.Frame().Commands[^1];

        stage.Type("Ann");
        var typed = stage.Frame().Commands[^1];

        Assert.Equal((DrawKind.Rectangle, DrawKind.Rectangle), (empty.Kind, typed.Kind));
        Assert.Equal(typed.Position.Y, empty.Position.Y);
        Assert.Equal(typed.Size, empty.Size);
    }

    [Fact]
    public void The_caret_of_a_focused_field_is_drawn_after_the_end_of_its_text_and_blinks_in_real_time()
    {
        using var stage = new Stage();
        var field = Field(InputContentType.Standard, limit: 0);
        stage.Tap(OnField);
        stage.Type("Ann");

        var commands = stage.Drawn.Commands;
        var text = commands[^2];
        var caret = commands[^1];
        Assert.Equal("Ann", text.Text);
        Assert.Equal(DrawKind.Rectangle, caret.Kind);
        var textLeft = 120f + 10f; // the text label sits 20 units in from the field's left edge
        // The font size of 40 units is 20 pixels at half scale, so the caret stands at 130 plus
        // the width of "Ann".
        Assert.Equal(textLeft + ApproximateTextMeasurer.Instance.MeasureWidth("Ann", 20f, false), caret.Position.X, 3);

        // Real time is moved on separately from the frame's step. Half a second hides the caret,
        // leaving the text as the last command, and the half second added further down brings it
        // back.
        stage.Engine.AdvanceRealTime(0.5);
        Assert.NotEqual(DrawKind.Rectangle, stage.Frame().Commands[^1].Kind);

        // Emptied again, the caret stands at the text's start on the same line.
        stage.Key(KeyCode.Backspace);
        stage.Key(KeyCode.Backspace);
        stage.Key(KeyCode.Backspace);
        stage.Engine.AdvanceRealTime(0.5);
        var emptied = stage.Frame().Commands[^1];
        Assert.Equal(DrawKind.Rectangle, emptied.Kind);
        Assert.Equal((textLeft, caret.Position.Y), (emptied.Position.X, emptied.Position.Y));
        // Without focus there is no caret to draw.
        field.DeactivateInputField();
        stage.Engine.AdvanceRealTime(0.5);
        Assert.NotEqual(DrawKind.Rectangle, stage.Frame().Commands[^1].Kind);
    }

    /// <summary>
    /// Without a parent the label gets a new canvas of its own.
    /// </summary>
    private static Label Label(string name, string text, Vector2 size, Transform? parent = null)
    {
        var label = Stage.Element(name, parent ?? Stage.Canvas().transform, size).gameObject.AddComponent<Label>();
        label.text = text;
        return label;
    }

    /// <summary>
    /// The background image receives the presses that focus the field. The text is left-aligned
    /// because the caret tests count from its left edge, and the empty text is set last, when the
    /// label and placeholder are already attached.
    /// </summary>
    private static InputField Field(InputContentType type, int limit)
    {
        var background = Stage.Image("FieldUserName", Stage.Canvas().transform, new Vector2(600f, 100f));
        var field = background.gameObject.AddComponent<InputField>();
        field.contentType = type;
        field.characterLimit = limit;
        field.textComponent = Label("Text", "", new Vector2(560f, 80f), background.transform);
        field.textComponent.alignment = TextAlign.MiddleLeft;
        field.placeholder = Label("Placeholder", "Name", new Vector2(560f, 80f), background.transform);
        field.text = "";
        return field;
    }
}

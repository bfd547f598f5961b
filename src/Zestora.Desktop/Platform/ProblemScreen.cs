using System.Numerics;
using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>
/// The one screen shown when the game cannot start: what failed, where, and what to do, on a
/// plain panel with a button that closes the window. Nothing of the game runs behind it.
/// </summary>
internal sealed class ProblemScreen(GameArt art, StartProblem problem) : ScreenLayout
{
    public const string ScreenName = "start_problem";

    public const string Title = "Can't start";

    // Canvas units; the texts are wrapped at a width the font keeps inside the panel.
    private static readonly Vector2 PanelSize = new(980f, 1300f);
    private static readonly Vector2 CloseSize = new(400f, 130f);
    private const float TextSize = 44f;
    private const float PathSize = 36f;
    private const float LineHeight = 1.3f;
    private const float Gap = 44f;
    private const int TextColumns = 34;
    private const int PathColumns = 42;

    private static readonly Color Background = Color.FromHex("#2E4A62");

    public override string Name => ScreenName;

    public override void Build(Scene scene)
    {
        var ctx = new LayoutContext(scene, art);
        CameraRig.Build(ctx, Background);
        var panel = UiDialogFrame.Build(ctx, ctx.CanvasRoot, "Problem", Title, PanelSize).transform;

        // Stacked from the top of the body down: heading, the folder or file, what failed, what to do.
        var top = UiDialogFrame.BodyCenter(PanelSize).Y + PanelSize.Y * 0.36f;
        top = Section(panel, "Heading", problem.Heading, top, TextSize, TextColumns, true, UiLabel.Ink, ' ');
        top = Section(panel, "Where", problem.Where, top, PathSize, PathColumns, true, UiLabel.Outline, Path.DirectorySeparatorChar, ' ');
        top = Section(panel, "What", problem.What, top, TextSize, TextColumns, false, UiLabel.Ink, ' ');
        Section(panel, "ToDo", problem.ToDo, top, TextSize, TextColumns, false, UiLabel.Ink, ' ');

        UiButton.Build(ctx, panel, "Close", GameAssets.ButtonGreen, new Vector2(0f, -PanelSize.Y / 2f + 150f), CloseSize, "Close",
            actions: Application.Quit);
    }

    // A wrapped text whose top is at top; returns where the next one starts.
    private static float Section(Transform panel, string name, string text, float top, float size, int columns, bool bold, Color color,
        params char[] breaks)
    {
        var wrapped = TextWrap.Lines(text, columns, breaks);
        var height = Lines(wrapped) * size * LineHeight;
        UiLabel.Build(panel, name, wrapped, new Vector2(0f, top - height / 2f), new Vector2(PanelSize.X * 0.86f, height), size, color,
            bold: bold);
        return top - height - Gap;
    }

    private static int Lines(string text) => text.Count(c => c == '\n') + 1;
}

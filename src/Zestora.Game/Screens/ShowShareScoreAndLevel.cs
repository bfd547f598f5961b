using System.Globalization;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Shows the best score and the best level that a share would carry, as they are now.</summary>
public class ShowShareScoreAndLevel : Behaviour
{
    // ---- settings ----
    public Label? BestScoreTex;
    public Label? BestLevelTex;

    private int? shownScore;
    private int? shownLevel;

    protected override void Update()
    {
        Show(BestScoreTex, PlayerPrefs.GetInt(WinUI.BestKey, 0), ref shownScore);
        Show(BestLevelTex, PlayerPrefs.GetInt(WinUI.BestLevelsKey, 0), ref shownLevel);
    }

    // Formats only when the value changes, so a steady frame makes no strings.
    private static void Show(Label? label, int value, ref int? shown)
    {
        if (label is null || shown == value)
        {
            return;
        }

        label.text = value.ToString(CultureInfo.InvariantCulture);
        shown = value;
    }
}

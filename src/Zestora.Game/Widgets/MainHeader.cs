using System.Globalization;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Keeps the score label in step with the run's score, at every physics step and every frame: a
/// label shown while the run is paused (the pause panel) has no physics step to wait for.
/// </summary>
public class MainHeader : Behaviour
{
    public Label? LevelText;

    public Label? TargetScoreText;

    public Label ScoreText = null!;

    // The text is rebuilt only when the score moved, so a steady board allocates nothing.
    private int shownScore = int.MinValue;

    protected override void FixedUpdate() => ShowScore();

    protected override void Update() => ShowScore();

    private void ShowScore()
    {
        if (shownScore != GlobalValues.Score)
        {
            shownScore = GlobalValues.Score;
            ScoreText.text = shownScore.ToString(CultureInfo.InvariantCulture);
        }
    }
}

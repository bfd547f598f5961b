using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The star grade of a finished run: how far its score went past the level's target.</summary>
public class StarRatingUser : Behaviour
{
    private const int TwoStarMargin = 500;
    private const int ThreeStarMargin = 1000;

    /// <summary>
    /// From the run state's score and target; <paramref name="scoreRanking"/> is not read. There is
    /// no grade below one star, whatever the score.
    /// </summary>
    public static FinishDialogue.StarsNumber GetAwesomeDialogStarsRating(int scoreRanking)
    {
        var score = GlobalValues.Score;
        var target = GlobalValues.TargetScore;
        if (score < target + TwoStarMargin)
        {
            return FinishDialogue.StarsNumber.ONE;
        }

        return score < target + ThreeStarMargin ? FinishDialogue.StarsNumber.TWO : FinishDialogue.StarsNumber.THREE;
    }
}

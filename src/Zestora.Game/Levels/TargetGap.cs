using System.Globalization;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The game-over panel's word on the goal, written as the panel opens: how many points the run
/// was short of the level's target ("3,480 to the target"), or that it reached it, which the
/// player reads before the level result comes up. Sits on the game-over panel.
/// </summary>
public class TargetGap : Behaviour
{
    public const string ReachedText = "Target reached!";

    public static readonly Color ReachedColor = Color.FromHex("#2F8A2A");

    public Label text = null!;

    protected override void OnEnable()
    {
        var missing = GlobalValues.TargetScore - GlobalValues.Score;
        if (missing <= 0)
        {
            text.text = ReachedText;
            text.color = ReachedColor;
        }
        else
        {
            text.text = Missing(missing);
            text.color = UiLabel.Ink;
        }
    }

    public static string Missing(int points) => points.ToString("N0", CultureInfo.InvariantCulture) + " to the target";
}

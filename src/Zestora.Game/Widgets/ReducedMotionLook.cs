using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Makes one animated look follow the player's "less motion": a looping look (a breath, a glow's
/// pulse or spin) holds still in its first pose, a burst plays at twice its speed. Only the drawn
/// look changes; what the animation is on and how long it lives stay the same.
/// </summary>
public class ReducedMotionLook : Behaviour
{
    public const float QuickSpeed = 2f;

    public AnimationPlayer player = null!;

    /// <summary>True for a burst, which plays quicker; false for a loop, which holds still.</summary>
    public bool quicken;

    private bool? calm;

    protected override void OnEnable()
    {
        calm = null;
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        var reduced = PlayerSettings.ReducedMotion;
        if (calm == reduced)
        {
            return;
        }

        calm = reduced;
        if (quicken)
        {
            player.speed = reduced ? QuickSpeed : 1f;
        }
        else if (reduced)
        {
            // Back to the first pose, and no further.
            player.Play();
            player.speed = 0f;
        }
        else
        {
            player.speed = 1f;
        }
    }
}

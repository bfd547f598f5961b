using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Keeps the level's goal in sight: the header's score turns gold while it is at or above the
/// target, and the first time in a run that it gets there its digits pop and the rank sound plays.
/// Only the digits' colour and drawn size change; <see cref="NumberShow"/> still places them.
/// Sits on the header beside <see cref="NumberShow"/>.
/// </summary>
public class TargetWatch : Behaviour
{
    public const float PopSeconds = 0.35f;

    public static readonly Color Gold = new(1f, 0.8f, 0.2f, 1f);

    private const float PopGrowth = 0.35f;

    /// <summary>The score's digit renderers, as <see cref="NumberShow.scoreobj"/> holds them.</summary>
    public List<SpriteRenderer> digits = new();

    private bool reached;
    private float popFor = -1f;

    /// <summary>Whether the score has reached the target in this run.</summary>
    public bool Reached => reached;

    protected override void Update()
    {
        var atTarget = GlobalValues.TargetScore > 0 && GlobalValues.Score >= GlobalValues.TargetScore;
        if (atTarget && !reached)
        {
            reached = true;
            popFor = 0f;
            SoundController.Sound?.Rank();
        }

        var scale = 1f;
        if (popFor >= 0f)
        {
            popFor += Time.unscaledDeltaTime;
            var t = Math.Clamp(popFor / PopSeconds, 0f, 1f);
            scale = PlayerSettings.ReducedMotion ? 1f : 1f + PopGrowth * MathF.Sin(MathF.PI * t);
            if (t >= 1f)
            {
                popFor = -1f;
            }
        }

        var color = atTarget ? Gold : Color.white;
        foreach (var digit in digits)
        {
            digit.color = color;
            digit.drawScale = new Vector2(scale, scale);
        }
    }
}

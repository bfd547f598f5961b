using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// A fruit that lands after a fall squashes a little and springs back, unless the player asked for
/// less motion. Only its drawn look changes; the body and its collider keep their shape.
/// </summary>
public class FruitSettle : Behaviour
{
    // A fall faster than this (board units per second) ends in a squash when the fruit stops.
    private const float FallSpeed = 2f;
    private const float RestSpeed = 0.3f;
    private const float Duration = 0.2f;
    private static readonly Vector2 Squashed = new(1.14f, 0.86f);

    private Rigidbody2D? body;
    private SpriteRenderer? look;
    private bool falling;
    private float elapsed = -1f;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        look = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (body is null || look is null)
        {
            return;
        }

        var vy = body.velocity.Y;
        if (vy < -FallSpeed)
        {
            falling = true;
        }
        else if (falling && MathF.Abs(vy) < RestSpeed)
        {
            falling = false;
            elapsed = PlayerSettings.ReducedMotion ? -1f : 0f;
        }

        if (elapsed < 0f)
        {
            return;
        }

        elapsed += Time.deltaTime;
        var t = Math.Clamp(elapsed / Duration, 0f, 1f);
        var spring = 1f - (1f - t) * (1f - t);
        look.drawScale = Vector2.Lerp(Squashed, Vector2.One, spring);
        if (t >= 1f)
        {
            elapsed = -1f;
        }
    }
}

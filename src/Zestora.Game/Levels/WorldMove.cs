using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// On the world strip: glides it along x to <see cref="X"/> and, on arrival, moves
/// <see cref="WorldTouch.WorldIndex"/> one world in the direction it travelled.
/// </summary>
public class WorldMove : Behaviour
{
    public const int NoTarget = -100;

    private const float Speed = 14f;
    private const float SnapDistance = 0.15f;

    /// <summary>The strip's target local x; <see cref="NoTarget"/> when it rests.</summary>
    public int X = NoTarget;

    /// <summary>The last step went towards smaller x (the next world).</summary>
    public bool left;

    protected override void Update()
    {
        if (X != NoTarget && transform.localPosition.X != X)
        {
            MoveToX(X);
        }
    }

    private void MoveToX(int x)
    {
        var at = transform.localPosition;
        if (MathF.Abs(x - at.X) > SnapDistance)
        {
            var step = Speed * Time.smoothDeltaTime;
            left = x < at.X;
            transform.localPosition = new Vector3(at.X + (left ? -step : step), at.Y, at.Z);
            return;
        }

        transform.localPosition = new Vector3(x, WorldTouch.RestY, at.Z);
        X = NoTarget;
        if (left)
        {
            if (WorldTouch.WorldIndex <= WorldTouch.LastWorld)
            {
                WorldTouch.WorldIndex++;
            }
        }
        else if (WorldTouch.WorldIndex >= 1)
        {
            WorldTouch.WorldIndex--;
        }
    }
}

using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Slides its object along local x to <see cref="X"/>, then snaps and forgets the target.</summary>
public class GroupMove : Behaviour
{
    public const float NoTarget = -100f;

    private const float Speed = 10f;
    private const float SnapDistance = 0.15f;

    /// <summary>The target local x; <see cref="NoTarget"/> when there is none.</summary>
    public float X = NoTarget;

    protected override void Update()
    {
        if (X != NoTarget && transform.localPosition.X != X)
        {
            MoveToX(X);
        }
    }

    private void MoveToX(float x)
    {
        var at = transform.localPosition;
        if (MathF.Abs(x - at.X) > SnapDistance)
        {
            var step = Speed * Time.smoothDeltaTime;
            transform.localPosition = new Vector3(at.X + (x > at.X ? step : -step), at.Y, at.Z);
        }
        else
        {
            transform.localPosition = new Vector3(x, at.Y, at.Z);
            X = NoTarget;
        }
    }
}

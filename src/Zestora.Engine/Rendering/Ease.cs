namespace Zestora.Engine;

/// <summary>How a tween or a curve segment moves from 0 to 1.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InOutSine,
    InBack,
    OutBack,

    /// <summary>Holds the start value, then jumps at the end.</summary>
    Step,
}

namespace Zestora.Engine;

/// <summary>Where an alignment puts text in its box, as a share of the room left over: 0 left/top, 0.5 middle, 1 right/bottom.</summary>
public static class TextAlignFactors
{
    public static float Horizontal(this TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0f,
        TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 1f,
        _ => 0.5f,
    };

    public static float Vertical(this TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0f,
        TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => 1f,
        _ => 0.5f,
    };
}

using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Fits the camera's visible height to the screen's ratio, once, at the first frame.</summary>
public class AspectCamera : Behaviour
{
    protected override void Start() =>
        GetComponent<Camera>()!.orthographicSize = OrthographicSizeFor(Display.width, Display.height);

    /// <summary>The ratio is height / width rounded to hundredths (halves to even); the table's bounds are strict.</summary>
    internal static float OrthographicSizeFor(int width, int height)
    {
        var r = MathF.Round((float)height / width * 100f, MidpointRounding.ToEven) / 100f;
        if (r > 2.1f && r < 2.19f)
        {
            return 6.73f;
        }

        if (r > 2.01f && r < 2.09f)
        {
            return 6.66f;
        }

        if (r == 1.78f)
        {
            return 5.56f;
        }

        if (r == 1.71f || r == 1.67f)
        {
            return 6.18f;
        }

        if (r == 1.6f)
        {
            return 4.95f;
        }

        if (r == 1.5f || r == 1.33f)
        {
            return 6.37f;
        }

        return 6.29f;
    }
}

using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Narrows or widens one object by how far the screen's ratio is from 5:3, once, at the first frame.</summary>
public class Screenresuluton : Behaviour
{
    public GameObject cube = null!;

    protected override void Start()
    {
        var d = (float)Display.height / Display.width - 1.6666666f;
        if (MathF.Abs(d) > 0.1f)
        {
            d *= 0.8f;
        }

        var s = cube.transform.localScale;
        cube.transform.localScale = s with { X = s.X - d };
    }
}

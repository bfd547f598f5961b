/*
 * ForCamera and ForCanvas each fix the offsets and scale from current state, and ToScreen then
 * applies them to points.
 */
using System.Numerics;

namespace Zestora.Engine;

/// <summary>From y-up units to window pixels, y down: scale, offset and flip.</summary>
internal readonly struct ScreenMap(float offsetX, float offsetY, float scale)
{
    public float Scale => scale;

    public static ScreenMap ForCamera(Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        var eye = camera.transform.position;
        // Centres the eye: at width 800, ppu 100 and eye.X 2, offsetX is 200, so x 2 maps to 400.
        return new ScreenMap(Display.width * 0.5f - ppu * eye.X, Display.height * 0.5f + ppu * eye.Y, ppu);
    }

    /// <summary>
    /// Canvas y 0 lands on the window's bottom edge.
    /// </summary>
    public static ScreenMap ForCanvas() => new(0f, Display.height, Canvas.Scale);

    public Vector2 ToScreen(Vector2 p) => new(offsetX + scale * p.X, offsetY - scale * p.Y);
}

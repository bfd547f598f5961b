using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// An orthographic camera looking down -z at the world: it shows 2 × <see cref="orthographicSize"/>
/// units of height over the whole window, centred on its position. Its rotation is not used.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    public Color backgroundColor { get; set; } = Color.black;

    public bool orthographic => true;

    public float aspect => (float)Display.width / Display.height;

    public int pixelWidth => Display.width;

    public int pixelHeight => Display.height;

    /// <summary>The enabled camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? main => SceneRenderer.For(Engine.Current).MainCamera();

    /// <summary>Window pixels per world unit.</summary>
    internal float PixelsPerUnit => Display.height / (2f * orthographicSize);

    /// <summary>A window point (pixels, origin lower-left; z = distance in front of the camera) to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var eye = transform.position;
        var unitsPerPixel = 1f / PixelsPerUnit;
        return new Vector3(
            eye.X + (screen.X - Display.width * 0.5f) * unitsPerPixel,
            eye.Y + (screen.Y - Display.height * 0.5f) * unitsPerPixel,
            eye.Z + screen.Z);
    }

    /// <summary>A world point to window pixels (origin lower-left; z = distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var eye = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            (world.X - eye.X) * ppu + Display.width * 0.5f,
            (world.Y - eye.Y) * ppu + Display.height * 0.5f,
            world.Z - eye.Z);
    }

    protected override void OnEnable() => SceneRenderer.For(Engine.Current).Add(this);

    protected override void OnDisable() => SceneRenderer.For(Engine.Current).Remove(this);
}

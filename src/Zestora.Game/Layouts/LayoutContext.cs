using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// What the builders of one screen share while it is built: the scene, the art, the camera rig,
/// the main canvas, and the objects one builder hands to the next.
/// </summary>
public sealed class LayoutContext
{
    public LayoutContext(Scene scene, GameArt art)
    {
        Scene = scene;
        Art = art;
    }

    public Scene Scene { get; }

    public GameArt Art { get; }

    /// <summary>"Main Camera", tagged "MainCamera": the camera and the screen's central behaviours.</summary>
    public GameObject CameraObject { get; set; } = null!;

    public Camera Camera { get; set; } = null!;

    /// <summary>The screen's main canvas (1080×1920 reference units).</summary>
    public GameObject CanvasObject { get; set; } = null!;

    public RectTransform CanvasRoot { get; set; } = null!;
}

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

    /// <summary>The canvases over the main one, by name (see <see cref="UiLayers"/>).</summary>
    public Dictionary<string, Transform> Layers { get; } = new(StringComparer.Ordinal);

    /// <summary>The screen's dialog set, on the camera object.</summary>
    public Modal Modal { get; set; } = null!;

    /// <summary>The full-screen loading cover (inactive until faded in).</summary>
    public UIFader LoadingOverlay { get; set; } = null!;

    /// <summary>"play": the pause panel (inactive) and the pause button that opens it.</summary>
    public PauseSripts PausePanel { get; set; } = null!;

    public GameObject PauseButton { get; set; } = null!;

    /// <summary>The energy dialog's refill button; the reward flow binds its action.</summary>
    public AnimatedButton EnergyRefillButton { get; set; } = null!;
}

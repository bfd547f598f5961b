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

    /// <summary>The screen's account, on the camera object ("welcome" and "play").</summary>
    public Account Account { get; set; } = null!;

    /// <summary>The reward flows and the back key, on the camera object ("welcome" and "play").</summary>
    public GlobalEvents GlobalEvents { get; set; } = null!;

    /// <summary>
    /// "welcome": the read-outs the account draws: a label for "energy / max", the bar whose x scale
    /// is the fill, a label for the balance. Builders placed before AccountRig may provide them;
    /// AccountRig builds its own when none are given.
    /// </summary>
    public GameObject? EnergyText { get; set; }

    public GameObject? EnergyBar { get; set; }

    public GameObject? BalanceText { get; set; }

    /// <summary>"welcome": the panel carrying the cashout form, which hears the payout call's outcome.</summary>
    public GameObject? CashoutPanel { get; set; }

    /// <summary>"welcome": the home screen's alternative backgrounds, the one it shows last.</summary>
    public GameObject[] HomeBackgrounds { get; set; } = [];

    /// <summary>"play": the board's templates and objects, passed from builder to builder.</summary>
    public BoardParts Board { get; } = new();

    /// <summary>"play": the run's timeline on the camera object; the builders after RunTimeline fill its settings.</summary>
    public GameOver GameOver { get; set; } = null!;
}

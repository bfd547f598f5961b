using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// A screen overlay for the UI, drawn over the world. It is laid out at a reference height of
/// 1920 units and scaled to the window by height, so it is (width / scale) × 1920 units with
/// the origin at the window's lower-left corner. Canvases draw in <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private int syncedWidth;
    private int syncedHeight;
    internal long serial = RenderSerial.Next();

    public int sortingOrder { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor => Scale;

    /// <summary>The canvas size in units for the current window.</summary>
    public Vector2 size => Size;

    /// <summary>The canvas rectangle, laid over the window already while a screen is being built.</summary>
    public RectTransform rectTransform
    {
        get
        {
            SyncToDisplay();
            return (RectTransform)transform;
        }
    }

    internal static float Scale => Display.height / ReferenceHeight;

    internal static Vector2 Size => new(Display.width / Scale, ReferenceHeight);

    /// <summary>A window point (pixels, origin lower-left) in canvas units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / Scale;

    protected override void Awake() => SyncToDisplay();

    protected override void OnEnable()
    {
        SyncToDisplay();
        SceneRenderer.For(Engine.Current).Add(this);
    }

    protected override void OnDisable() => SceneRenderer.For(Engine.Current).Remove(this);

    protected override void OnCloned(Component original)
    {
        serial = RenderSerial.Next();
        syncedWidth = syncedHeight = 0;
    }

    /// <summary>Lays the canvas rectangle over the window again if the window changed size.</summary>
    internal void SyncToDisplay()
    {
        if (syncedWidth == Display.width && syncedHeight == Display.height && transform is RectTransform)
        {
            return;
        }

        syncedWidth = Display.width;
        syncedHeight = Display.height;
        var rt = EnsureRectTransform(gameObject);
        var canvasSize = Size;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = canvasSize;
        rt.anchoredPosition = canvasSize * 0.5f;
    }

    internal static RectTransform EnsureRectTransform(GameObject go) =>
        go.transform as RectTransform ?? go.AddComponent<RectTransform>();
}

using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Shows a watched run's input: a touch mark at the pointer, faint while the button is up and
/// firm, a little smaller, while it is down, and a short fading trail of sparks where the held
/// pointer went. It reads the frame's input as the replay gives it; it never catches the pointer itself.
/// </summary>
public class FingerTrail : Behaviour
{
    private const float SparkLife = 0.35f;
    private const float SparkSpacing = 14f;
    private const float UpOpacity = 0.4f;
    private const float DownOpacity = 1f;
    private const float DownScale = 0.85f;

    // ---- settings ----
    public Canvas Canvas = null!;
    /// <summary>The touch mark: a group of pictures, faded as one.</summary>
    public CanvasGroup Touch = null!;
    public Image[] Sparks = [];
    public Color SparkColor = Color.white;

    private float[] ages = [];
    private int newest;
    private Vector2 lastSpark;
    private bool stopped;

    protected override void Awake()
    {
        ages = new float[Sparks.Length];
        Array.Fill(ages, SparkLife);
    }

    protected override void Update()
    {
        if (stopped)
        {
            return;
        }

        var at = Canvas.ScreenToCanvasPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        var held = Input.GetMouseButton(0);
        ((RectTransform)Touch.transform).anchoredPosition = at;
        Touch.alpha = held ? DownOpacity : UpOpacity;
        Touch.transform.localScale = new Vector3(held ? DownScale : 1f);

        var dt = Time.unscaledDeltaTime;
        for (var i = 0; i < ages.Length; i++)
        {
            ages[i] += dt;
        }

        if (held && Sparks.Length > 0 && (Input.GetMouseButtonDown(0) || Vector2.Distance(at, lastSpark) >= SparkSpacing))
        {
            newest = (newest + 1) % Sparks.Length;
            ages[newest] = 0f;
            Place(Sparks[newest], at);
            lastSpark = at;
        }

        for (var i = 0; i < Sparks.Length; i++)
        {
            var life = Math.Clamp(1f - ages[i] / SparkLife, 0f, 1f);
            Sparks[i].gameObject.SetActive(life > 0f);
            Sparks[i].color = SparkColor with { a = SparkColor.a * life };
            Sparks[i].transform.localScale = new Vector3(0.5f + 0.5f * life);
        }
    }

    /// <summary>Hides the mark and the trail for good: the replay is over, or there is none on this board.</summary>
    public void Stop()
    {
        stopped = true;
        Touch.gameObject.SetActive(false);
        foreach (var spark in Sparks)
        {
            spark.gameObject.SetActive(false);
        }
    }

    private static void Place(Image image, Vector2 canvasPoint) => ((RectTransform)image.transform).anchoredPosition = canvasPoint;
}

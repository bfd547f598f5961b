using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// A nudge for a player who has stopped: once the countdown has run for <see cref="IdleSeconds"/>
/// without a press, the fruits of the board's longest chain glow and pulse gently until the next
/// press. Only while the countdown runs: not in the start sequence, the tutorial's hint, a pause,
/// a shuffle or after the run. It only draws: it draws no random numbers and moves no fruit.
/// Sits on the board object beside <see cref="touchSceen"/>.
/// </summary>
public class BoardHint : Behaviour
{
    public const float IdleSeconds = 5f;

    private const float PulsePeriod = 1.1f;
    private const float PulseScale = 0.07f;
    private const float SearchInterval = 0.5f;

    /// <summary>The glow put under each hinted fruit; a sprite drawn just behind the fruit.</summary>
    public GameObject glow = null!;

    private readonly List<Fruit> hinted = new();
    private readonly List<GameObject> glows = new();
    private float idle;
    private float shownFor;
    private float searchAgainAt;

    /// <summary>The fruits glowing now; empty when no hint shows.</summary>
    public IReadOnlyList<Fruit> Hinted => hinted;

    protected override void Update()
    {
        if (!CountdownRuns() || Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || GlobalValues.FruitSelect.Count > 0)
        {
            idle = 0f;
            searchAgainAt = 0f;
            Hide();
            return;
        }

        idle += Time.deltaTime;
        if (!AllThere())
        {
            Hide();
        }

        // A board without a chain is about to be shuffled: look again a little later.
        if (hinted.Count == 0 && idle >= IdleSeconds && idle >= searchAgainAt)
        {
            Show(ChainFinder.Longest(GlobalValues.FruitMap));
            searchAgainAt = hinted.Count == 0 ? idle + SearchInterval : 0f;
        }

        Pulse();
    }

    protected override void OnDisable() => Hide();

    private static bool CountdownRuns() =>
        GlobalValues.cdstart && !GlobalValues.isPause && !GlobalValues.isWinUI && !touchSceen.checkTut && !BoardShuffle.isShuffling;

    private bool AllThere()
    {
        foreach (var fruit in hinted)
        {
            if (!fruit.IsAlive || fruit.isDestroy)
            {
                return false;
            }
        }

        return true;
    }

    private void Show(List<Fruit> chain)
    {
        shownFor = 0f;
        foreach (var fruit in chain)
        {
            hinted.Add(fruit);
            var copy = Instantiate(glow, fruit.transform);
            copy.transform.localPosition = Vector3.Zero;
            copy.SetActive(true);
            glows.Add(copy);
        }
    }

    private void Hide()
    {
        foreach (var fruit in hinted)
        {
            if (fruit.IsAlive && fruit.GetComponent<SpriteRenderer>() is { } look)
            {
                look.drawScale = Vector2.One;
            }
        }

        foreach (var copy in glows)
        {
            if (copy.IsAlive)
            {
                Destroy(copy);
            }
        }

        hinted.Clear();
        glows.Clear();
    }

    // A slow swell of the fruit and its glow; held still when the player asked for less motion.
    private void Pulse()
    {
        if (hinted.Count == 0)
        {
            return;
        }

        shownFor += Time.deltaTime;
        var swell = PlayerSettings.ReducedMotion ? 0f : 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * shownFor / PulsePeriod);
        var scale = 1f + PulseScale * swell;
        foreach (var fruit in hinted)
        {
            if (fruit.GetComponent<SpriteRenderer>() is { } look)
            {
                look.drawScale = new Vector2(scale, scale);
            }
        }

        foreach (var copy in glows)
        {
            if (copy.IsAlive && copy.GetComponent<SpriteRenderer>() is { } halo)
            {
                halo.drawScale = new Vector2(scale + 0.08f * swell, scale + 0.08f * swell);
                halo.color = halo.color.WithAlpha(0.65f + 0.35f * swell);
            }
        }
    }
}

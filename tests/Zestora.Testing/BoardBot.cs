using System.Numerics;
using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Testing;

/// <summary>
/// Plays the live board as a player's mouse would: finds a chain of one kind among the fruits of
/// <see cref="GlobalValues.FruitMap"/> (the longest, or one of a chosen length) and drags it
/// through the host's pointer, a few frames per link, then lets go.
/// </summary>
public sealed class BoardBot
{
    // Enough to find the longest path of any kind on a 7 × 7 board; past it the best so far is kept.
    private const int SearchBudget = 200_000;
    private const float RestSpeed = 0.05f;

    // Resting fruits stack from the floor up to about 4.5 board units; new ones appear from 6.5 up.
    private const float RestTop = 5f;

    private readonly HeadlessHost host;
    private readonly List<Fruit> fruits = new();
    private readonly List<Fruit> path = new();
    private List<Fruit> best = new();
    private int budget;

    public BoardBot(HeadlessHost host) => this.host = host;

    /// <summary>Frames spent moving from one fruit to the next (the pointer moves in equal steps).</summary>
    public int FramesPerLink { get; set; } = 3;

    /// <summary>The whole board is there and still: nothing queued for refill, nothing going, every fruit down and not moving.</summary>
    public static bool BoardAtRest()
    {
        var board = GlobalValues.FruitMap;
        if (board.Count != fruitSpawn.Columns * fruitSpawn.Rows || fruitSpawn.DestroyListPos.Count != 0)
        {
            return false;
        }

        foreach (var fruit in board)
        {
            if (!fruit.IsAlive || fruit.isDestroy || fruit.transform.localPosition.Y > RestTop
                || fruit.GetComponent<Rigidbody2D>() is not { } body || body.velocity.LengthSquared() > RestSpeed * RestSpeed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The fruit on the board at a grid position, or null.</summary>
    public static Fruit? At(int column, int row) =>
        GlobalValues.FruitMap.Find(f => f.IsAlive && !f.isDestroy && f.positionMap == new Vector2(column, row));

    /// <summary>Where a fruit is on the screen, in window pixels.</summary>
    public static Vector2 ScreenPoint(Fruit fruit)
    {
        var p = Camera.main!.WorldToScreenPoint(fruit.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A chain of grid neighbours of one kind, each next to the one before: the longest there is,
    /// or, with <paramref name="length"/>, the first found of exactly that length. Null when none.
    /// </summary>
    public List<Fruit>? FindChain(int? length = null, Func<Fruit, bool>? accept = null)
    {
        fruits.Clear();
        foreach (var fruit in GlobalValues.FruitMap)
        {
            if (fruit.IsAlive && !fruit.isDestroy && (accept?.Invoke(fruit) ?? true))
            {
                fruits.Add(fruit);
            }
        }

        best = new List<Fruit>();
        budget = SearchBudget;
        foreach (var first in fruits)
        {
            path.Clear();
            path.Add(first);
            Extend(length);
            if (length is { } wanted && best.Count == wanted)
            {
                break;
            }
        }

        return best.Count == 0 || (length is { } n && best.Count != n) ? null : best;
    }

    /// <summary>Drags through the chain's fruits, frame by frame, and lets go over the last one.</summary>
    public void Drag(IReadOnlyList<Fruit> chain, bool release = true)
    {
        var points = new Vector2[chain.Count];
        for (var i = 0; i < chain.Count; i++)
        {
            points[i] = ScreenPoint(chain[i]);
        }

        DragThrough(points, release);
    }

    /// <summary>Drags through screen points: presses on the first, moves on in steps, releases on the last.</summary>
    public void DragThrough(IReadOnlyList<Vector2> points, bool release = true)
    {
        host.PointerDown(points[0]);
        host.Frame();
        for (var i = 1; i < points.Count; i++)
        {
            for (var step = 1; step <= FramesPerLink; step++)
            {
                host.PointerMove(Vector2.Lerp(points[i - 1], points[i], (float)step / FramesPerLink));
                host.Frame();
            }
        }

        if (release)
        {
            host.PointerUp(points[^1]);
            host.Frame();
        }
    }

    /// <summary>Waits for the board to rest, then finds and drags a chain; its length, or 0 when there was none.</summary>
    public int PlayChain(int? length = null, float maxWait = 10f, Func<Fruit, bool>? accept = null)
    {
        if (!host.RunUntil(BoardAtRest, maxWait))
        {
            return 0;
        }

        var chain = FindChain(length, accept);
        if (chain is null)
        {
            return 0;
        }

        Drag(chain);
        return chain.Count;
    }

    private void Extend(int? length)
    {
        if (path.Count > best.Count && (length is null || path.Count <= length))
        {
            best = new List<Fruit>(path);
        }

        if (--budget <= 0 || (length is { } wanted && path.Count >= wanted))
        {
            return;
        }

        var last = path[^1];
        foreach (var next in fruits)
        {
            if (next.type == last.type && !path.Contains(next) && Neighbours(last, next))
            {
                path.Add(next);
                Extend(length);
                path.RemoveAt(path.Count - 1);
                if (budget <= 0 || (length is { } n && best.Count == n))
                {
                    return;
                }
            }
        }
    }

    private static bool Neighbours(Fruit a, Fruit b) =>
        MathF.Abs(a.positionMap.X - b.positionMap.X) <= 1f && MathF.Abs(a.positionMap.Y - b.positionMap.Y) <= 1f;
}

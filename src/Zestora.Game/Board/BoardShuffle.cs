using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Keeps the board from jamming. When a whole board at rest holds no chain of three while the
/// countdown runs, its fruits trade places: each keeps its kind, power and ice and flies to
/// another fruit's cell, and the new arrangement is drawn until it holds a chain. The draw uses
/// the run's random source at a frame that the run's own frames decide, so a run replays alike.
/// Sits on the board object beside <see cref="fruitSpawn"/>.
/// </summary>
public class BoardShuffle : Behaviour
{
    /// <summary>How long the fruits fly to their new cells; presses start nothing meanwhile.</summary>
    public const float Duration = 0.45f;

    // New arrangements drawn before three fruits of the commonest kind are put in a row.
    private const int Draws = 20;

    // A body slower than this (world units per second) counts as at rest.
    private const float RestSpeed = 0.05f;
    private const float Lift = 0.35f;

    /// <summary>True while the fruits are flying to their new cells.</summary>
    public static bool isShuffling;

    private readonly List<Fruit> moving = new();
    private readonly List<Vector3> from = new();
    private readonly List<Vector3> to = new();
    private float elapsed;

    protected override void Update()
    {
        if (isShuffling)
        {
            Fly();
            return;
        }

        if (GlobalValues.cdstart && !GlobalValues.isPause && GlobalValues.FruitSelect.Count == 0 && BoardAtRest()
            && !ChainFinder.HasChain(GlobalValues.FruitMap))
        {
            Shuffle();
        }
    }

    protected override void OnDestroy() => isShuffling = false;

    /// <summary>Deals the board's fruits to new cells, holding a chain of three, and starts their flight.</summary>
    public void Shuffle()
    {
        var board = GlobalValues.FruitMap;
        var cells = new List<(Vector2 Cell, Vector3 Place)>(board.Count);
        foreach (var fruit in board)
        {
            cells.Add((fruit.positionMap, fruit.transform.localPosition));
        }

        cells.Sort((a, b) => a.Cell.X != b.Cell.X ? a.Cell.X.CompareTo(b.Cell.X) : a.Cell.Y.CompareTo(b.Cell.Y));
        var order = new List<Fruit>(board);
        var dealt = false;
        for (var draw = 0; draw < Draws && !dealt; draw++)
        {
            Deal(order);
            Place(order, cells);
            dealt = ChainFinder.HasChain(board);
        }

        if (!dealt)
        {
            RowOfCommonest(order);
            Place(order, cells);
        }

        moving.Clear();
        from.Clear();
        to.Clear();
        for (var i = 0; i < order.Count; i++)
        {
            var fruit = order[i];
            moving.Add(fruit);
            from.Add(fruit.transform.localPosition);
            to.Add(cells[i].Place);
            if (fruit.GetComponent<Rigidbody2D>() is { } body)
            {
                body.simulated = false;
            }
        }

        elapsed = 0f;
        isShuffling = true;
        SoundController.Sound?.DKM();
    }

    internal static void Reset() => isShuffling = false;

    // Every fruit there, nothing going or waiting to refill, nothing falling.
    private static bool BoardAtRest()
    {
        var board = GlobalValues.FruitMap;
        if (board.Count != fruitSpawn.Columns * fruitSpawn.Rows || fruitSpawn.DestroyListPos.Count != 0)
        {
            return false;
        }

        foreach (var fruit in board)
        {
            if (!fruit.IsAlive || fruit.isDestroy || fruit.isSelected
                || (fruit.GetComponent<Rigidbody2D>() is { } body && body.velocity.LengthSquared() > RestSpeed * RestSpeed))
            {
                return false;
            }
        }

        return true;
    }

    // Fisher–Yates on the run's random source.
    private static void Deal(List<Fruit> order)
    {
        for (var i = order.Count - 1; i > 0; i--)
        {
            var j = GameRandom.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }

    // Three fruits of the kind the board holds most of, into the first column's lowest cells.
    private static void RowOfCommonest(List<Fruit> order)
    {
        var commonest = order.GroupBy(f => f.type).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).First().Key;
        var target = 0;
        for (var i = 0; i < order.Count && target < ChainFinder.MinimumChain; i++)
        {
            if (order[i].type == commonest)
            {
                (order[i], order[target]) = (order[target], order[i]);
                target++;
            }
        }
    }

    private static void Place(List<Fruit> order, List<(Vector2 Cell, Vector3 Place)> cells)
    {
        for (var i = 0; i < order.Count; i++)
        {
            order[i].positionMap = cells[i].Cell;
        }
    }

    // Along a low arc to the new cell; at the end each body lands there at rest.
    private void Fly()
    {
        elapsed += Time.deltaTime;
        var t = Math.Clamp(elapsed / Duration, 0f, 1f);
        var eased = t * t * (3f - 2f * t);
        var arc = MathF.Sin(MathF.PI * t) * Lift;
        for (var i = 0; i < moving.Count; i++)
        {
            if (moving[i].IsAlive)
            {
                moving[i].transform.localPosition = Vector3.Lerp(from[i], to[i], eased) + new Vector3(0f, arc, 0f);
            }
        }

        if (t < 1f)
        {
            return;
        }

        for (var i = 0; i < moving.Count; i++)
        {
            if (!moving[i].IsAlive)
            {
                continue;
            }

            moving[i].transform.localPosition = to[i];
            if (moving[i].GetComponent<Rigidbody2D>() is { } body)
            {
                body.simulated = true;
                body.velocity = Vector2.Zero;
            }
        }

        moving.Clear();
        isShuffling = false;
    }
}

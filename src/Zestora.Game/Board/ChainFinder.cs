namespace Zestora.Game;

/// <summary>
/// Chains that the board allows right now, read from the fruits' grid positions: whether any
/// chain of three exists, and the longest one. A chain is a path of grid neighbours (diagonals
/// included) of one kind, each fruit once. Fruits that are going take no part. The search is
/// bounded, and goes through the cells in a fixed order (column by column, bottom up), so two
/// boards alike always give the same chain.
/// </summary>
public static class ChainFinder
{
    /// <summary>The shortest chain that the release removes whatever its fruits are.</summary>
    public const int MinimumChain = 3;

    // Enough for any board of five kinds; past it the longest found so far stands.
    private const int SearchBudget = 20_000;

    private static readonly Fruit?[,] Cells = new Fruit?[fruitSpawn.Columns, fruitSpawn.Rows];
    private static readonly bool[,] Taken = new bool[fruitSpawn.Columns, fruitSpawn.Rows];
    private static readonly List<Fruit> Path = new();
    private static int budget;

    /// <summary>Whether some fruit has two neighbours of its own kind: the middle of a chain of three.</summary>
    public static bool HasChain(IReadOnlyList<Fruit> board)
    {
        Fill(board);
        for (var c = 0; c < fruitSpawn.Columns; c++)
        {
            for (var r = 0; r < fruitSpawn.Rows; r++)
            {
                if (Cells[c, r] is { } middle && SameKindNeighbours(middle, c, r) >= 2)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The longest chain of at least three (the first found among equals), or an empty list.</summary>
    public static List<Fruit> Longest(IReadOnlyList<Fruit> board)
    {
        Fill(board);
        var best = new List<Fruit>();
        budget = SearchBudget;
        for (var c = 0; c < fruitSpawn.Columns && budget > 0; c++)
        {
            for (var r = 0; r < fruitSpawn.Rows && budget > 0; r++)
            {
                if (Cells[c, r] is not { } first)
                {
                    continue;
                }

                Path.Clear();
                Path.Add(first);
                Taken[c, r] = true;
                Extend(c, r, best);
                Taken[c, r] = false;
            }
        }

        return best.Count >= MinimumChain ? best : new List<Fruit>();
    }

    private static void Extend(int c, int r, List<Fruit> best)
    {
        if (Path.Count > best.Count)
        {
            best.Clear();
            best.AddRange(Path);
        }

        if (--budget <= 0)
        {
            return;
        }

        var kind = Cells[c, r]!.type;
        for (var dc = -1; dc <= 1; dc++)
        {
            for (var dr = -1; dr <= 1; dr++)
            {
                var (nc, nr) = (c + dc, r + dr);
                if (!Inside(nc, nr) || Taken[nc, nr] || Cells[nc, nr] is not { } next || next.type != kind)
                {
                    continue;
                }

                Taken[nc, nr] = true;
                Path.Add(next);
                Extend(nc, nr, best);
                Path.RemoveAt(Path.Count - 1);
                Taken[nc, nr] = false;
                if (budget <= 0)
                {
                    return;
                }
            }
        }
    }

    private static int SameKindNeighbours(Fruit middle, int c, int r)
    {
        var n = 0;
        for (var dc = -1; dc <= 1; dc++)
        {
            for (var dr = -1; dr <= 1; dr++)
            {
                if ((dc, dr) != (0, 0) && Inside(c + dc, r + dr) && Cells[c + dc, r + dr] is { } other && other.type == middle.type)
                {
                    n++;
                }
            }
        }

        return n;
    }

    // The board as a grid; where two fruits claim one cell for a moment, the first in the list holds it.
    private static void Fill(IReadOnlyList<Fruit> board)
    {
        Array.Clear(Cells);
        Array.Clear(Taken);
        foreach (var fruit in board)
        {
            if (!fruit.IsAlive || fruit.isDestroy)
            {
                continue;
            }

            var (c, r) = ((int)fruit.positionMap.X, (int)fruit.positionMap.Y);
            if (Inside(c, r) && Cells[c, r] is null)
            {
                Cells[c, r] = fruit;
            }
        }
    }

    private static bool Inside(int c, int r) => c >= 0 && c < fruitSpawn.Columns && r >= 0 && r < fruitSpawn.Rows;
}

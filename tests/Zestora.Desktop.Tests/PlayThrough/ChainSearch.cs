namespace Zestora.Desktop.Tests.PlayThrough;

/// <summary>The longest chain of one kind on a read board: cells each next to the one before, diagonals included.</summary>
public static class ChainSearch
{
    // Enough for the longest chain of a 7 × 7 board of five kinds; past it the best so far is kept.
    private const int Budget = 200_000;

    public static List<(int Column, int Row)> Longest(int[,] kinds)
    {
        var best = new List<(int, int)>();
        var path = new List<(int Column, int Row)>();
        var budget = Budget;

        void Extend()
        {
            if (path.Count > best.Count)
            {
                best = new List<(int, int)>(path);
            }

            var (c, r) = path[^1];
            for (var dc = -1; dc <= 1 && budget > 0; dc++)
            {
                for (var dr = -1; dr <= 1 && budget > 0; dr++)
                {
                    var next = (c + dc, r + dr);
                    if (next.Item1 < 0 || next.Item2 < 0 || next.Item1 >= kinds.GetLength(0) || next.Item2 >= kinds.GetLength(1)
                        || kinds[next.Item1, next.Item2] != kinds[c, r] || path.Contains(next))
                    {
                        continue;
                    }

                    budget--;
                    path.Add(next);
                    Extend();
                    path.RemoveAt(path.Count - 1);
                }
            }
        }

        for (var c = 0; c < kinds.GetLength(0); c++)
        {
            for (var r = 0; r < kinds.GetLength(1); r++)
            {
                if (kinds[c, r] != BoardReader.Unknown)
                {
                    path.Clear();
                    path.Add((c, r));
                    Extend();
                }
            }
        }

        return best;
    }
}

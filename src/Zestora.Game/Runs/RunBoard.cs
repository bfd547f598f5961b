using System.Runtime.InteropServices;

namespace Zestora.Game;

/// <summary>How a run's board stands: whether it can still change the score, and a hash of it.</summary>
public static class RunBoard
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>
    /// The run is over and nothing on the board can change its score any more: no fruit is marked
    /// and still to go (a power that fired may have marked more, which go on the next frame).
    /// </summary>
    public static bool Settled(GameOver gameOver)
    {
        if (!gameOver.IsOver)
        {
            return false;
        }

        foreach (var fruit in GlobalValues.FruitMap)
        {
            if (fruit.IsAlive && fruit.IsGoing)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Every fruit on the board by cell: kind, power (−1 is frozen), whether it is going, and
    /// where the physics has it, to the bit; FNV-1a over them in cell order.
    /// </summary>
    public static ulong Hash()
    {
        var fruits = new List<Fruit>(GlobalValues.FruitMap.Count);
        foreach (var fruit in GlobalValues.FruitMap)
        {
            if (fruit.IsAlive)
            {
                fruits.Add(fruit);
            }
        }

        fruits.Sort(static (a, b) =>
        {
            var byColumn = a.positionMap.X.CompareTo(b.positionMap.X);
            return byColumn != 0 ? byColumn : a.positionMap.Y.CompareTo(b.positionMap.Y);
        });

        var hash = FnvOffset;
        Span<int> words = stackalloc int[7];
        foreach (var fruit in fruits)
        {
            var at = fruit.transform.position;
            words[0] = (int)fruit.positionMap.X;
            words[1] = (int)fruit.positionMap.Y;
            words[2] = fruit.type;
            words[3] = fruit.FruitPower;
            words[4] = fruit.isDestroy ? 1 : 0;
            words[5] = BitConverter.SingleToInt32Bits(at.X);
            words[6] = BitConverter.SingleToInt32Bits(at.Y);
            foreach (var b in MemoryMarshal.AsBytes(words))
            {
                hash = (hash ^ b) * FnvPrime;
            }
        }

        return hash;
    }
}

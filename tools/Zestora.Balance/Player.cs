namespace Zestora.Balance;

/// <summary>The two players the levels are measured with.</summary>
internal enum Player
{
    /// <summary>A chain every 1.2 s on average, the longest it sees or a little shorter, never below three.</summary>
    HumanPace,

    /// <summary>The longest chain of the whole board the moment it rests, dragged a link a frame.</summary>
    LongestChain,
}

namespace Zestora.Game;

/// <summary>The body of a collect: the account's hash and the score of the finished game.</summary>
public sealed class PlayerCollectScore
{
    public string authHash = "";
    public int amount;
}

namespace Zestora.Protocol;

/// <summary>The body of a collect: the account's credential and the score of the finished game.</summary>
public sealed class PlayerCollectScore
{
    public string authHash = "";
    public int amount;
}

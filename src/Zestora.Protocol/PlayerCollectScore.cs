using System.Text.Json.Serialization;

namespace Zestora.Protocol;

/// <summary>The body of a collect: the account's credential and the score of the finished game.</summary>
public sealed class PlayerCollectScore
{
    public string authHash = "";
    public int amount;

    /// <summary>
    /// The game this score closes, as the play answer named it (<see cref="PlayerDataContainer.gameId"/>).
    /// Left out when 0: the server then closes the account's latest open game.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public long gameId;
}

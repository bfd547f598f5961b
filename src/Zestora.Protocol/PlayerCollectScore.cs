using System.Text.Json.Serialization;

namespace Zestora.Protocol;

/// <summary>The body of a collect: the account's credential and the score of the finished game, the game it closes, and the run that earned it.</summary>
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

    /// <summary>The run that earned the score, a <see cref="RunRecord"/> in base64, so that a server can replay it; left out when there is none.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? run;
}

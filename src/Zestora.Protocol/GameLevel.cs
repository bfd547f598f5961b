namespace Zestora.Protocol;

/// <summary>The body of the call a board sends as it starts: the level this game is being played on.</summary>
public sealed class GameLevel
{
    public string authHash = "";
    public long gameId;
    public int level;
}

namespace Zestora.Protocol;

/// <summary>
/// What replaying a run gave, as a verifier hands it to the server: the record's claims beside the
/// replay's own score and board. <c>problem</c> says why a record could not be replayed at all.
/// </summary>
public sealed class RunVerdict
{
    public bool replayed;
    public string problem = "";
    public int level;
    public int seed;
    public long gameId;
    public int claimedScore;
    public string claimedBoard = "";
    public int score;
    public string board = "";
    public int frames;
    public double seconds;
    public bool targetReached;
}

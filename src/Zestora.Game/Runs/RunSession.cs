using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The process-wide side of runs: the game the last play call opened (its seed starts every run
/// of it), the record a board is to play back instead of the player's input, and the last run
/// that finished, which the game-over panel watches and collects.
/// </summary>
public static class RunSession
{
    /// <summary>The server's game for the runs from now on; 0 before a play call, or from a server that opens none.</summary>
    public static long GameId { get; private set; }

    /// <summary>The seed every run of that game starts from; null when the server sent none.</summary>
    public static int? GameSeed { get; private set; }

    /// <summary>The last board that finished: the live run as recorded, or the record a watched board played.</summary>
    public static RunRecord? LastRun { get; private set; }

    /// <summary>The last live run that finished and has not been collected yet; the collect sends it.</summary>
    public static RunRecord? Uncollected { get; private set; }

    /// <summary>The next board plays this back; taken by that board's <see cref="RunRecorder"/>.</summary>
    internal static RunRecord? PendingReplay { get; private set; }

    /// <summary>The next replay is a verification: no account, no server, nothing kept.</summary>
    internal static bool PendingVerification { get; private set; }

    public static void OpenGame(long id, int? seed)
    {
        (GameId, GameSeed) = seed is null ? (0, null) : (id, seed);
        Uncollected = null;
    }

    /// <summary>Plays <paramref name="record"/> back on a new board, with the player's input shown as a finger trail.</summary>
    public static void Watch(RunRecord record)
    {
        PendingReplay = record;
        PendingVerification = false;
        GlobalValues.level = record.Level;
        Screens.Load(ScreenNames.Play);
    }

    /// <summary>
    /// The run to send with a collect of <paramref name="amount"/>, in base64, once: from then on the
    /// collect outbox keeps it with its score. Null when no run waiting to be collected earned it.
    /// </summary>
    public static string? TakeCollectRecord(int amount)
    {
        if (Uncollected is not { } run || run.Score != amount)
        {
            return null;
        }

        Uncollected = null;
        return Convert.ToBase64String(run.Encode());
    }

    /// <summary>A new live run: the one before it can no longer be collected.</summary>
    internal static void BeginRun() => Uncollected = null;

    internal static void PrepareVerification(RunRecord record)
    {
        PendingReplay = record;
        PendingVerification = true;
    }

    internal static RunRecord? TakeReplay(out bool verification)
    {
        var record = PendingReplay;
        verification = PendingVerification;
        PendingReplay = null;
        PendingVerification = false;
        return record;
    }

    internal static void Finished(RunRecord record, bool live)
    {
        LastRun = record;
        if (live)
        {
            Uncollected = record;
        }
    }

    internal static void Reset()
    {
        GameId = 0;
        GameSeed = null;
        LastRun = null;
        Uncollected = null;
        PendingReplay = null;
        PendingVerification = false;
    }
}

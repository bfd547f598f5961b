using Zestora.Protocol;

namespace Zestora.Server.Verification;

/// <summary>
/// What verifying a run came to: the replay's verdict; or no verdict, with the reason (the run's
/// own fault, such as a replay past its CPU budget); or <see cref="Busy"/> or <see cref="Unavailable"/>,
/// when the run could not be taken now and may be sent again: nothing was judged, so nothing is refused.
/// </summary>
internal readonly record struct VerifyResult(RunVerdict? Verdict, string Failure, bool IsBusy)
{
    public static readonly VerifyResult Busy = new(null, "The server is busy verifying other runs; try again shortly.", true);

    /// <summary>No worker could be started (the verifier missing or broken on this server): the run was never replayed.</summary>
    public static readonly VerifyResult Unavailable = new(null, "The server cannot verify runs right now; try again later.", true);

    public static VerifyResult Of(RunVerdict verdict) => new(verdict, "", false);

    public static VerifyResult Failed(string why) => new(null, why, false);
}

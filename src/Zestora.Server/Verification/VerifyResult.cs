using Zestora.Protocol;

namespace Zestora.Server.Verification;

/// <summary>
/// What verifying a run came to: the replay's verdict; or no verdict, with the reason (the run's
/// own fault, such as a replay past its CPU budget); or <see cref="Busy"/>, when the run could not
/// be taken now and may be sent again.
/// </summary>
internal readonly record struct VerifyResult(RunVerdict? Verdict, string Failure, bool IsBusy)
{
    public static readonly VerifyResult Busy = new(null, "The server is busy verifying other runs; try again shortly.", true);

    public static VerifyResult Of(RunVerdict verdict) => new(verdict, "", false);

    public static VerifyResult Failed(string why) => new(null, why, false);
}

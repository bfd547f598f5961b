namespace Zestora.Server.Data;

internal enum ChangeOutcome
{
    Done,
    UnknownAccount,
    Banned,

    /// <summary>The change's own condition failed: energy short, no open game, balance too low.</summary>
    Refused,
}

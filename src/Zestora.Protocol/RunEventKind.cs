namespace Zestora.Protocol;

/// <summary>
/// What reaches a run from outside: before a frame, a focus change, a new display size, or the
/// connection overlay coming or going (it holds the countdown and the board while it covers them);
/// during one, the play-time gate found an advertisement due and held the countdown.
/// </summary>
public enum RunEventKind : byte
{
    FocusLost = 1,
    FocusGained = 2,
    DisplaySize = 3,
    CoverShown = 4,
    CoverHidden = 5,
    RewardDue = 6,
}

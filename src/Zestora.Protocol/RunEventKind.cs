namespace Zestora.Protocol;

/// <summary>What reaches a run from outside between two frames.</summary>
public enum RunEventKind : byte
{
    FocusLost = 1,
    FocusGained = 2,
    DisplaySize = 3,
}

namespace Zestora.Protocol;

/// <summary>What a frame saw of the primary pointer's button and of the back key.</summary>
[Flags]
public enum RunInput : byte
{
    None = 0,
    Held = 1,
    Pressed = 2,
    Released = 4,
    EscapeHeld = 8,
    EscapeDown = 16,
    EscapeUp = 32,
}

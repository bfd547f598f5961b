using System.Numerics;

namespace Zestora.Engine;

/// <summary>What a frame's snapshot holds of the primary pointer (button 0) and of the back key.</summary>
public readonly record struct InputFrame(
    Vector2 Pointer,
    bool Held,
    bool Pressed,
    bool Released,
    bool EscapeHeld,
    bool EscapeDown,
    bool EscapeUp);
